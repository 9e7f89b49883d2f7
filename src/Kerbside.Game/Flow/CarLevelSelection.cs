using Kerbside.Engine.Core;
using Kerbside.Game.Ads;
using Kerbside.Game.Remote;

namespace Kerbside.Game.Flow;

/// <summary>Level buttons of the menu's grids: store the chosen level index.</summary>
public sealed class CarLevelSelection : Behaviour
{
    public void levelselectionmethod(int level)
    {
        Runtime.Prefs.SetInt(PrefKeys.CarWhichLevelIsSelected, level);
        var ads = AdsManager.Instance;
        if (RemoteFlagManager.LevelSelectionPanel && ads.Exists())
        {
            ads!.ShowInterstialAds();
        }
    }
}
