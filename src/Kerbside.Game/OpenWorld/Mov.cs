using Kerbside.Engine.Rendering;

namespace Kerbside.Game.OpenWorld;

/// <summary>Walks its path once, then plays "tlk" (a chat at the end of the walk).</summary>
public sealed class Mov : PathWalker
{
    public const string TalkState = "tlk";

    protected override void OnReached() => GetComponent<Animator>()?.Play(TalkState);
}
