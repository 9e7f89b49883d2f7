using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Time;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Flow;

/// <summary>Second splash behaviour: the same 8 s wait, as a timed sequence.</summary>
public sealed class CarGameSplash : Behaviour
{
    public UiSlider? slider;

    protected override void OnStarted()
    {
        StartSequence(LoadNext());
    }

    private IEnumerator LoadNext()
    {
        yield return Wait.Seconds(8f);
        Runtime.Scenes.Load(Runtime.Scenes.ActiveIndex + 1);
    }
}
