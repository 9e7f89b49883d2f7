using Kerbside.Engine.Core;

namespace Kerbside.Game.OpenWorld;

/// <summary>On the fade overlay: its animation (or a control) ends it by hiding the overlay.</summary>
public sealed class Fade : Behaviour
{
    /// <summary>Seconds the overlay stays before it hides itself; 0 waits for <see cref="fd"/>.</summary>
    public float hideAfter = 0.6f;

    protected override void OnEnabled()
    {
        if (hideAfter > 0f)
        {
            CallAfter(hideAfter, fd);
        }
    }

    public void fd() => Object.SetActive(false);
}
