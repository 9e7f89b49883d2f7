using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Flow;

/// <summary>First stage of the two-stage loading panel: at half fill it swaps to the scene-loading stage.</summary>
public sealed class Cooldown : Behaviour
{
    public UiImage? cooldown;
    public bool coolingDown;
    public float waitTime = 30f;
    public SceneObject? LoadingAssets;
    public SceneObject? SceneLoading;

    protected override void OnFrame()
    {
        if (!coolingDown || cooldown == null)
        {
            return;
        }

        cooldown.FillAmount += 0.1f / waitTime * Clock.DeltaTime;
        if (cooldown.FillAmount >= 0.5f)
        {
            Delay();
        }
    }

    /// <summary>Switches the loading panels.</summary>
    public void Delay()
    {
        LoadingAssets.SetActiveIfSet(false);
        SceneLoading.SetActiveIfSet(true);
    }
}
