using System.Collections;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Time;
using Kerbside.Game.Ads;
using Kerbside.Game.Remote;

namespace Kerbside.Game.Career;

/// <summary>
/// The per-level scene references the player-car rules use: finish camera and pose, gates,
/// trains, the police checkpost, the level's coin reward and its finish cut scene.
/// </summary>
public sealed class CarLevelReferences : Behaviour
{
    private static readonly GameStatic<CarLevelReferences> _ins = new();

    /// <summary>The level's references; the first live one keeps the place.</summary>
    public static CarLevelReferences? ins
    {
        get => _ins.Value;
        set => _ins.Value = value;
    }

    /// <summary>Finish camera shown when the car parks.</summary>
    public SceneObject? endcamobj;

    /// <summary>Finish effect.</summary>
    public SceneObject? particles;

    /// <summary>Finish object shown at the end.</summary>
    public SceneObject? p;

    /// <summary>The target marker; hidden at the finish.</summary>
    public SceneObject? point;

    /// <summary>Zebra-crossing pedestrian, with an animator and a path follower.</summary>
    public SceneObject? Character;

    /// <summary>Animator of the character at the police checkpost.</summary>
    public Animator? Charac;

    public Animator? Level5Car;

    /// <summary>Traffic-light animation started by the light volume.</summary>
    public Animator? ThisLevelLight;

    /// <summary>Check notice shown at the police checkpost.</summary>
    public SceneObject? Checking;

    /// <summary>Barrier arms.</summary>
    public List<Animator?> arm = new();

    /// <summary>Coin reward of the level (paid for level indices 0 to 4 only).</summary>
    public int coins;

    public List<SceneObject?> StuntEndParticles = new();

    /// <summary>Finish pose of the car; also where a respawn without a checkpoint goes.</summary>
    public Transform? Position;

    /// <summary>Stop pose at the police checkpost.</summary>
    public Transform? Pos;

    public SceneObject? Train;
    public SceneObject? Trains;

    /// <summary>Gate animators of the first train gate.</summary>
    public List<Animator?> Gates = new();

    /// <summary>Gate animators of the second train gate.</summary>
    public List<Animator?> Gate = new();

    /// <summary>Length of the finish cut scene, in seconds.</summary>
    public float LevelCompleteTime;

    /// <summary>Finish cut scene.</summary>
    public SceneObject? LevelEndScene;

    public List<SceneObject?> ObjectsForActiavte = new();
    public List<SceneObject?> ObjectsForDisable = new();
    public SceneObject? adsnotavailable;

    protected override void OnCreated()
    {
        if (!ins.Exists())
        {
            ins = this;
        }
    }

    /// <summary>Applies the level skip: shows the objects to switch on and hides the ones to switch off.</summary>
    public void Skiped()
    {
        foreach (var o in ObjectsForActiavte ?? [])
        {
            o.SetActiveIfSet(true);
        }

        foreach (var o in ObjectsForDisable ?? [])
        {
            o.SetActiveIfSet(false);
        }
    }

    /// <summary>
    /// The skip button: free while the remote skip flag is off (it reads off until the flags are
    /// fetched), otherwise behind a rewarded video.
    /// </summary>
    public void OnClick_SkipedRewardAds()
    {
        if (!RemoteFlagManager.SkipCutscene)
        {
            Skiped();
            return;
        }

        var ads = AdsManager.Instance;
        if (ads.Exists())
        {
            ads!.ShowRewardedVideo(Skiped, AdsLoadFailed);
        }
    }

    /// <summary>No video: an online player gets the skip after an interstitial attempt; offline, the no-ad notice for 1 s.</summary>
    public void AdsLoadFailed() => RewardFallback.Run(this, Skiped, () => adsnotavailable);
}
