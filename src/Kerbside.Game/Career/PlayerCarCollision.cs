using System.Collections;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.Time;
using Kerbside.Engine.UI;
using Kerbside.Game.Content;

namespace Kerbside.Game.Career;

/// <summary>
/// The rules of a career level, on the player car. The level marks meaning with tags: volumes the
/// car drives into (finishes, checkpoints, rule and prompt volumes, events) and obstacles it may
/// hit. Each entry or contact runs a short timed sequence on game time. Hits with "Hit" and
/// "don't" objects count twice (at contact and about four seconds later); the level fails at the
/// first check that finds <see cref="HitLimit"/> or more, so the fifth such contact fails it.
/// Missing optional references are skipped one by one.
/// </summary>
public sealed class PlayerCarCollision : Behaviour
{
    private static readonly GameStatic<PlayerCarCollision> _ins = new();

    /// <summary>The level's player-car rules; the first live one keeps the place.</summary>
    public static PlayerCarCollision? ins
    {
        get => _ins.Value;
        set => _ins.Value = value;
    }

    public const int HitLimit = 10;

    /// <summary>Highest speed (the car's read-out) at which the level-5 stop camera shows.</summary>
    public const float Level5CarMaxSpeed = 30f;

    public ParticleSystem? pickscoinsparticles;
    public SceneObject? Particles;
    public List<SceneObject?> nosParticles = new();
    public SceneObject? booster;

    /// <summary>Plays every rule sound; stopped at the end of a sequence.</summary>
    public AudioSource? source;

    public AudioClip? hiting;
    public AudioClip? Character;
    public AudioClip? picks;
    public AudioClip? alarm;

    /// <summary>Crash notice shown after an impact.</summary>
    public SceneObject? crash;

    /// <summary>Reverse-parking prompt.</summary>
    public SceneObject? Reverse;

    public SceneObject? SIDCAMVFX;
    public SceneObject? StuntEndCam;
    public SceneObject? Driver;

    // Driving-school prompts.
    public SceneObject? Right;
    public SceneObject? Left;
    public SceneObject? Stop;
    public SceneObject? Uturn;
    public SceneObject? Speed;
    public SceneObject? Light;
    public SceneObject? Horn;

    public SceneObject? Level5Cam;
    public UiText? HitTextObject;

    /// <summary>Penalised impacts so far in this level.</summary>
    public int HitCounterValue;

    /// <summary>Last checkpoint volume entered; where a respawn goes.</summary>
    public Transform? LastCheckpointPassed;

    public Material? normal;
    public Material? red;

    private RigidBody? Body => GetComponent<RigidBody>();

    protected override void OnCreated()
    {
        if (!ins.Exists())
        {
            ins = this;
        }
    }

    protected override void OnTriggerEnter(Collider other) => StartTriggerSequence(other);

    protected override void OnCollisionEnter(Collision collision) => StartCollisionSequence(collision);

    /// <summary>Runs the reaction to entering a tagged volume.</summary>
    internal Sequence StartTriggerSequence(Collider volume) => StartSequence(TriggerSequence(volume));

    /// <summary>Runs the reaction to touching a solid object; contacts run side by side.</summary>
    internal Sequence StartCollisionSequence(Collision contact) => StartSequence(CollisionSequence(contact));

    // ------------------------------------------------------------------ trigger volumes

    private IEnumerator TriggerSequence(Collider volume)
    {
        if (!volume.Exists() || volume.Object.Tag.Length == 0 || Body == null)
        {
            yield break;
        }

        yield return null;
        if (Gone(volume))
        {
            yield break;
        }

        var steps = TriggerSteps(volume);
        while (steps != null && steps.MoveNext())
        {
            yield return steps.Current;
        }
    }

    /// <summary>
    /// Picks the reaction for the volume's tag. A reaction that takes no time runs here and leaves
    /// nothing to step; a timed one is returned to run on. Used-up volumes are destroyed first.
    /// </summary>
    private IEnumerator? TriggerSteps(Collider volume)
    {
        var obj = volume.Object;
        switch (obj.Tag)
        {
            case LevelTags.Finish:
                return CrossFinishLine();

            case LevelTags.Parked:
                return ParkInBay();

            case LevelTags.End:
                return EndStunt();

            case LevelTags.Failed:
                return FailVolume();

            case LevelTags.Checkpoint:
                LastCheckpointPassed = volume.Transform;
                return null;

            case LevelTags.Right:
            case LevelTags.Left:
            case LevelTags.Stop:
            case LevelTags.Uturn:
            case LevelTags.RedLight:
            case LevelTags.GreenLight:
            case LevelTags.YellowLight:
            case LevelTags.Speed:
            case LevelTags.Horn:
                GradeRule(obj);
                return null;

            case LevelTags.PromptRight:
            case LevelTags.PromptLeft:
            case LevelTags.PromptStop:
            case LevelTags.PromptUturn:
            case LevelTags.PromptSpeed:
            case LevelTags.PromptHorn:
                return ShowPrompt(obj);

            case LevelTags.PromptLight:
                return ShowTrafficLight(obj);

            case LevelTags.ReverseParkingPoint:
                return ShowReversePrompt();

            case LevelTags.PoliceCheckpostPoint:
                return StopAtPoliceCheckpost(obj);

            case LevelTags.Level5Car:
                return StopForLevel5Car(obj);

            case LevelTags.FirstTrainGate:
                return PassTrain(obj, r => r.Train, r => r.Gates);

            case LevelTags.SecondTrainGate:
                return PassTrain(obj, r => r.Trains, r => r.Gate);

            case LevelTags.Arm:
                EnableAll(References?.arm);
                return null;

            case LevelTags.ZebraCrossingCharacter:
                return WalkZebraCrossing(obj);

            case LevelTags.Character:
                return NearMissPedestrian();

            case LevelTags.SlowVFXT:
                return SlowMotionBoost();

            case LevelTags.StuntEndParticle:
            case LevelTags.Particles:
            case LevelTags.ParticlesDisableTag:
                ToggleEffects(obj.Tag);
                return null;

            case LevelTags.Picks:
                PickUp(obj);
                return null;

            case LevelTags.Hydrent:
                Spray(obj);
                return null;

            default:
                return null;
        }
    }

    // Finishes: each completes the level after its finish camera has run.

    private IEnumerator CrossFinishLine()
    {
        var refs = References;
        BeginFinish();
        PlaceAt(refs?.Position);
        HideControls();
        refs?.point.SetActiveIfSet(false);
        refs?.p.SetActiveIfSet(true);
        refs?.particles.SetActiveIfSet(true);
        Freeze();
        yield return Wait.Seconds(3f);
        refs = References;
        refs?.LevelEndScene.SetActiveIfSet(true);
        yield return Wait.Seconds(refs?.LevelCompleteTime ?? 0f);
        com();
    }

    private IEnumerator ParkInBay()
    {
        var refs = References;
        BeginFinish();
        HideControls();
        refs?.point.SetActiveIfSet(false);
        Freeze();
        refs?.endcamobj.SetActiveIfSet(true);
        refs?.particles.SetActiveIfSet(true);
        refs?.p.SetActiveIfSet(true);
        PlaceAt(refs?.Position);
        yield return Wait.Seconds(6f);
        com();
    }

    private IEnumerator EndStunt()
    {
        BeginFinish();
        Freeze();
        StuntEndCam.SetActiveIfSet(true);
        Driver.SetActiveIfSet(true);
        yield return Wait.Seconds(3f);
        com();
    }

    private IEnumerator FailVolume()
    {
        Freeze();
        yield return Wait.Seconds(1f);
        Fail(CarSceneManager.OffTrack);
    }

    // Driving school: graded rules and the prompts that announce them.

    private void GradeRule(SceneObject volume)
    {
        Runtime.Destroy(volume);
        var rules = CarTrafficRules.ins;
        if (rules.Exists() && Enum.TryParse<CarTrafficRules.Rules>(volume.Tag, out var rule))
        {
            rules!.CheckWhichRulesShouldApply(rule);
        }
    }

    private IEnumerator ShowPrompt(SceneObject volume)
    {
        Runtime.Destroy(volume);
        var prompt = PromptFor(volume.Tag);
        if (prompt.Exists())
        {
            prompt!.SetActive(true);
            yield return Wait.Seconds(1.9f);
            prompt.SetActiveIfSet(false);
        }
    }

    private IEnumerator ShowTrafficLight(SceneObject volume)
    {
        var refs = References;
        Runtime.Destroy(volume);
        Light.SetActiveIfSet(true);
        if (refs?.ThisLevelLight is { } trafficLight && trafficLight.Exists())
        {
            trafficLight.Enabled = true;
        }

        yield return Wait.Seconds(10f);
        Light.SetActiveIfSet(false);
    }

    private IEnumerator ShowReversePrompt()
    {
        if (Reverse.Exists())
        {
            Reverse!.SetActive(true);
            yield return Wait.Seconds(3f);
            Reverse.SetActiveIfSet(false);
        }
    }

    // Timed level events.

    private IEnumerator StopAtPoliceCheckpost(SceneObject volume)
    {
        var refs = References;
        Runtime.Destroy(volume);
        Freeze();
        if (refs?.Pos.Exists() == true)
        {
            PlaceAt(refs.Pos);
        }

        yield return Wait.Seconds(1f);
        refs = References;
        PlayState(refs?.Charac, "tlk");
        refs?.Checking.SetActiveIfSet(true);
        yield return Wait.Seconds(3f);
        refs = References;
        refs?.Checking.SetActiveIfSet(false);
        PlayState(refs?.Charac, "Happy Idle");
        yield return Wait.Seconds(1f);
        EnableAll(References?.arm);
        Unfreeze();
    }

    private IEnumerator StopForLevel5Car(SceneObject volume)
    {
        Runtime.Destroy(volume);
        var traffic = CarTrafficRules.ins;
        if (traffic.Exists() && traffic!.Car.Exists() && traffic.Car!.speed <= Level5CarMaxSpeed)
        {
            Level5Cam.SetActiveIfSet(true);
            Freeze();
            yield return Wait.Seconds(0.5f);
            Unfreeze();
        }
    }

    /// <summary>A train crossing: the train shows at once, its gates open once it has passed.</summary>
    private IEnumerator PassTrain(
        SceneObject volume,
        Func<CarLevelReferences, SceneObject?> train,
        Func<CarLevelReferences, List<Animator?>?> gates)
    {
        var refs = References;
        Runtime.Destroy(volume);
        if (refs != null)
        {
            train(refs).SetActiveIfSet(true);
        }

        yield return Wait.Seconds(9f);
        refs = References;
        EnableAll(refs == null ? null : gates(refs));
    }

    private IEnumerator WalkZebraCrossing(SceneObject volume)
    {
        var walker = References?.Character;
        Runtime.Destroy(volume);
        if (walker.Exists())
        {
            SetWalking(walker!, true);
            yield return Wait.Seconds(15f);
            if (walker.Exists())
            {
                SetWalking(walker!, false);
            }
        }
    }

    private IEnumerator NearMissPedestrian()
    {
        Shake();
        PlayClip(Character);
        crash.SetActiveIfSet(true);
        yield return Wait.Seconds(1f);
        crash.SetActiveIfSet(false);
        yield return Wait.Seconds(3f);
        StopSound();
    }

    private IEnumerator SlowMotionBoost()
    {
        SIDCAMVFX.SetActiveIfSet(true);
        booster.SetActiveIfSet(true);
        yield return Wait.Seconds(1.5f);
        booster.SetActiveIfSet(false);
    }

    // Effects and pick-ups that take no time.

    private void ToggleEffects(string tag)
    {
        switch (tag)
        {
            case LevelTags.StuntEndParticle:
                ShowAll(References?.StuntEndParticles);
                break;
            case LevelTags.Particles:
                Particles.SetActiveIfSet(true);
                break;
            case LevelTags.ParticlesDisableTag:
                Particles.SetActiveIfSet(false);
                break;
        }
    }

    private void PickUp(SceneObject volume)
    {
        Runtime.Destroy(volume);
        if (pickscoinsparticles.Exists())
        {
            pickscoinsparticles!.Play();
        }

        PlayClip(picks);
    }

    private static void Spray(SceneObject hydrant)
    {
        var spray = hydrant.GetComponent<ParticleSystem>();
        if (spray != null)
        {
            spray.Play();
        }
    }

    // ------------------------------------------------------------------ solid contacts

    private IEnumerator CollisionSequence(Collision contact)
    {
        var obj = contact.Object;
        if (obj.Tag is LevelTags.Hit or LevelTags.Dont)
        {
            if (HitCounterValue >= HitLimit)
            {
                Fail(CarSceneManager.TooManyHits);
            }

            CountHit();
            Shake();
            PlayClip(hiting);
            crash.SetActiveIfSet(true);
            yield return Wait.Seconds(1f);
            PlayClip(alarm);
            crash.SetActiveIfSet(false);
            yield return Wait.Seconds(3f);
            StopSound();
            if (HitCounterValue >= HitLimit)
            {
                Fail(CarSceneManager.TooManyHits);
            }

            Runtime.Device.Vibrate();
        }

        yield return null;
        switch (obj.Tag)
        {
            case LevelTags.Poles:
            case LevelTags.Lights:
            case LevelTags.Hydrent:
            case LevelTags.Car:
                Shake();
                Runtime.Device.Vibrate();
                PlayClip(hiting);
                crash.SetActiveIfSet(true);
                yield return Wait.Seconds(1f);
                PlayClip(alarm);
                crash.SetActiveIfSet(false);
                yield return Wait.Seconds(3f);
                StopSound();
                break;

            case LevelTags.Hit:
                // Ghost the obstacle while the notice runs, so one push counts once.
                var box = obj.IsDestroyed ? null : obj.GetComponent<BoxCollider>();
                if (box != null)
                {
                    box.Enabled = false;
                }

                CountHit();
                Shake();
                PlayClip(hiting);
                crash.SetActiveIfSet(true);
                Runtime.Device.Vibrate();
                yield return Wait.Seconds(1f);
                PlayClip(alarm);
                crash.SetActiveIfSet(false);
                yield return Wait.Seconds(3f);
                if (box.Exists())
                {
                    box!.Enabled = true;
                }

                StopSound();
                FailAtHitLimit();
                break;

            case LevelTags.Dont:
                CountHit();
                Shake();
                PlayClip(hiting);
                crash.SetActiveIfSet(true);
                Runtime.Device.Vibrate();
                yield return Wait.Seconds(1f);
                PlayClip(alarm);
                crash.SetActiveIfSet(false);
                yield return Wait.Seconds(3f);
                var collider = obj.IsDestroyed ? null : obj.GetComponent<BoxCollider>();
                if (collider != null)
                {
                    collider.Enabled = true;
                }

                StopSound();
                FailAtHitLimit();
                break;

            case LevelTags.Character:
                Shake();
                Runtime.Device.Vibrate();
                PlayClip(Character);
                crash.SetActiveIfSet(true);
                yield return Wait.Seconds(1f);
                crash.SetActiveIfSet(false);
                yield return Wait.Seconds(3f);
                StopSound();
                break;
        }
    }

    // ------------------------------------------------------------------ level end and respawn

    /// <summary>Completes the level and pays the level's coins for level indices 0 to 4.</summary>
    public void com() => LevelReward.Complete(Runtime);

    /// <summary>Raised as <see cref="Respawn"/> begins (a replay records it).</summary>
    public event Action<PlayerCarCollision>? Respawning;

    /// <summary>Puts the car back at the last checkpoint, else at the level's finish pose.</summary>
    public void Respawn()
    {
        Respawning?.Invoke(this);
        if (LastCheckpointPassed.Exists())
        {
            PlaceAt(LastCheckpointPassed);
            return;
        }

        Log.Warning("Respawn failed → LastCheckpointPassed is NULL.");
        var refs = References;
        if (refs != null && refs.Position.Exists())
        {
            Log.Warning("Using fallback respawn position.");
            PlaceAt(refs.Position);
        }
        else
        {
            Log.Error("No fallback respawn point found!");
        }
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>Destroyed, or due to be at the end of this frame: a used-up volume acts only once.</summary>
    private static bool Gone(Collider volume) => !volume.Exists() || volume.Object.DestroyPending;

    private static CarLevelReferences? References => CarLevelReferences.ins.Exists() ? CarLevelReferences.ins : null;

    private SceneObject? PromptFor(string tag) => tag switch
    {
        LevelTags.PromptRight => Right,
        LevelTags.PromptLeft => Left,
        LevelTags.PromptStop => Stop,
        LevelTags.PromptUturn => Uturn,
        LevelTags.PromptSpeed => Speed,
        _ => Horn,
    };

    private void BeginFinish()
    {
        var manager = CarSceneManager.ins;
        if (manager.Exists())
        {
            manager!.BeginFinish();
        }
    }

    private void Fail(string reason)
    {
        var manager = CarSceneManager.ins;
        if (manager.Exists())
        {
            manager!.FailBecause(reason);
        }
    }

    private void FailAtHitLimit()
    {
        if (HitCounterValue >= HitLimit)
        {
            Fail(CarSceneManager.TooManyHits);
        }
    }

    private void CountHit()
    {
        HitCounterValue++;
        if (HitTextObject != null)
        {
            HitTextObject.Text = NumberLabels.Get(HitCounterValue);
        }
    }

    private static void HideControls()
    {
        var manager = CarSceneManager.ins;
        if (manager.Exists())
        {
            manager!.contro.SetActiveIfSet(false);
        }
    }

    private void Freeze()
    {
        if (Body is { } body)
        {
            body.Constraints = RigidBodyConstraints.FreezeAll;
        }
    }

    private void Unfreeze()
    {
        if (Body is { } body)
        {
            body.Constraints = RigidBodyConstraints.None;
        }
    }

    /// <summary>Position and rotation in one step; velocity and constraints stay as they are.</summary>
    private void PlaceAt(Transform? target)
    {
        if (!target.Exists())
        {
            return;
        }

        if (Body is { } body)
        {
            body.SetPose(target!.Position, target.Rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(target!.Position, target.Rotation);
        }
    }

    private void PlayClip(AudioClip? clip)
    {
        if (clip != null && source.Exists())
        {
            source!.PlayOneShot(clip);
        }
    }

    private void StopSound()
    {
        if (source.Exists())
        {
            source!.Stop();
        }
    }

    /// <summary>One camera shake on an impact. The seam for the level camera's shaker; until the
    /// scene has one there is nothing to shake and the contact goes on without it.</summary>
    private static void Shake()
    {
        var shaker = Presentation.CarCameraShaker.ins;
        if (shaker.Exists())
        {
            shaker!.shake();
        }
    }

    private static void PlayState(Animator? animator, string state)
    {
        if (animator.Exists())
        {
            animator!.Play(state);
        }
    }

    private static void EnableAll(List<Animator?>? animators)
    {
        if (animators == null)
        {
            return;
        }

        foreach (var a in animators)
        {
            if (a.Exists())
            {
                a!.Enabled = true;
            }
        }
    }

    private static void ShowAll(List<SceneObject?>? objects)
    {
        if (objects == null)
        {
            return;
        }

        foreach (var o in objects)
        {
            o.SetActiveIfSet(true);
        }
    }

    /// <summary>
    /// The zebra-crossing pedestrian walks its path while its animator and path follower run: both
    /// are behaviours of the pedestrian's own object, so switching that object's behaviours
    /// switches the walk.
    /// </summary>
    private static void SetWalking(SceneObject walker, bool on)
    {
        foreach (var component in walker.Components)
        {
            if (component is Behaviour b && !b.IsDestroyed)
            {
                b.Enabled = on;
            }
        }
    }
}
