using Kerbside.Engine.Core;
using Kerbside.Engine.Time;

namespace Kerbside.Game.Content;

/// <summary>Hides its object a while after it is shown: intro banners and short cut-scene shots.</summary>
public sealed class HideAfterSeconds : Behaviour
{
    /// <summary>Game-time seconds the object stays up each time it is shown.</summary>
    public float Seconds = 4f;

    private TimedCall? _pending;

    protected override void OnEnabled()
    {
        _pending?.Cancel();
        _pending = CallAfter(Seconds, () => Object.SetActive(false));
    }
}
