using Kerbside.Engine.Core;

namespace Kerbside.Game.Content;

/// <summary>Runs a small piece of panel code every frame while its object is active (a label kept in step).</summary>
public sealed class FrameHook : Behaviour
{
    public Action? Tick;

    protected override void OnFrame() => Tick?.Invoke();
}
