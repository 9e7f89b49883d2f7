using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Ads;
using Kerbside.Game.Flow;
using Kerbside.Game.Remote;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// The start panel of a level trigger: shows the objective of the stored kind and the next
/// picture; accepting loads that kind's career scene in mode "OpenWorld".
/// </summary>
public sealed class DrivingMissionStart : Behaviour
{
    private static readonly GameStaticValue<int> _currentIndex = new(0);

    public UiImage? targetImage;

    /// <summary>Pictures shown in turn, one more each time a start panel opens.</summary>
    public List<string> sprites = new();

    /// <summary>One objective per kind: Driving, Stunt, Easy, Hard.</summary>
    public List<SceneObject?> Objective = new();

    public SceneObject? drivingLoadingPanel;

    /// <summary>The next picture, shared by every start panel.</summary>
    public static int currentIndex
    {
        get => _currentIndex.Value;
        set => _currentIndex.Value = value;
    }

    protected override void OnEnabled()
    {
        foreach (var o in Objective)
        {
            o.SetActiveIfSet(false);
        }

        var kind = Array.IndexOf(MissionLevels.Kinds.ToArray(), Runtime.Prefs.GetString(PrefKeys.OpenWorld));
        if (kind >= 0 && kind < Objective.Count)
        {
            Objective[kind].SetActiveIfSet(true);
        }

        if (targetImage.Exists() && sprites.Count > 0)
        {
            // Another panel may have a longer list; keep the shared index inside this one.
            if (currentIndex >= sprites.Count)
            {
                currentIndex = 0;
            }

            targetImage!.Sprite = sprites[currentIndex];
            currentIndex = (currentIndex + 1) % sprites.Count;
        }
    }

    public void Accept()
    {
        if (RemoteFlagManager.AcceptMission && AdsManager.Instance is { } ads)
        {
            ads.ShowInterstialAds();
        }

        Clock.TimeScale = 1f;
        drivingLoadingPanel.SetActiveIfSet(true);
        var prefs = Runtime.Prefs;
        prefs.SetString(PrefKeys.Mode, GameModes.OpenWorld);
        var scene = MissionLevels.SceneOf(prefs.GetString(PrefKeys.OpenWorld));
        if (scene >= 0)
        {
            Runtime.Scenes.Load(scene);
        }
    }

    public void GiveUp()
    {
        if (RemoteFlagManager.RejectMission && AdsManager.Instance is { } ads)
        {
            ads.ShowInterstialAds();
        }

        Clock.TimeScale = 1f;
        Object.SetActive(false);
    }
}
