using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Flow;

/// <summary>A fill image that creeps up while cooling down; purely for show.</summary>
public sealed class LoadingFiller : Behaviour
{
    public UiImage? cooldown;
    public bool coolingDown;
    public float waitTime = 5f;

    protected override void OnFrame()
    {
        if (coolingDown && cooldown != null)
        {
            cooldown.FillAmount += 0.1f / waitTime * Clock.DeltaTime;
        }
    }
}
