/*
 * Tests how scenes are registered, requested and swapped. Load only records a request, and the
 * swap happens at the end of the frame: the old scene's objects are torn down, then the new
 * scene's build callback runs. Each registered scene creates one recorder named after it, whose
 * event log shows the order of these steps. Tests therefore call Load, step the rig and then look
 * at the result, using Take to empty the event log between phases.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Scenes;
using Kerbside.Tests.Engine.Core;

namespace Kerbside.Tests.Engine.Scenes;

public sealed class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// An entry's position equals its index, which lets the load test look up a name with
    /// BuildOrder[index].
    /// </summary>
    private static readonly (int Index, string Name)[] BuildOrder =
        [(0, "Splash"), (1, "MainMenu"), (2, "Parking"), (3, "Stunt"), (4, "EasyParkingMode"), (5, "Drive"), (6, "OpenWorld")];

    private readonly EngineRig _rig = new();

    public SceneLoaderTests()
    {
        foreach (var (index, name) in BuildOrder)
        {
            // The callback runs when the scene is built, not here, so no recorder exists until a
            // load has completed.
            _rig.Runtime.Scenes.Registry.Register(new SceneDefinition(index, name, _ => _rig.Recorded($"{name}Thing")));
        }
    }

    public void Dispose() => _rig.Dispose();

    private SceneLoader Scenes => _rig.Runtime.Scenes;

    private Log Log => _rig.Runtime.Log;

    [Fact]
    public void NothingIsActiveBeforeTheFirstLoad()
    {
        Assert.Equal(-1, Scenes.ActiveIndex);
        Assert.Equal("", Scenes.ActiveName);
        Assert.Equal(7, Scenes.Registry.Count);
        Assert.Equal(BuildOrder.Select(b => b.Name), Scenes.Registry.All.Select(d => d.Name));
    }

    /// <summary>
    /// Crosses both ways of naming a scene with the seven registered scenes, giving 14 cases.
    /// </summary>
    public static TheoryData<bool, int> Loads()
    {
        var data = new TheoryData<bool, int>();
        foreach (var (index, _) in BuildOrder)
        {
            data.Add(true, index);
            data.Add(false, index);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Loads))]
    public void ALoadByIndexOrNameHappensAtTheEndOfTheFrame(bool byName, int index)
    {
        // Begins in a scene other than the target, so the change can be seen: index 0 starts from
        // scene 1, the others from scene 0.
        Scenes.Load(index == 0 ? 1 : 0);
        _rig.Step();
        var oldIndex = Scenes.ActiveIndex;
        var oldName = Scenes.ActiveName;
        var old = _rig.Runtime.FindObjectOfType<Recorder>()!;
        // The old recorder gets its first frame here, so its Started event is already out of the
        // log when the measured frame begins.
        _rig.Step();
        _rig.Take();
        Log.ClearCapture();

        var name = BuildOrder[index].Name;
        var seen = new List<string>();
        // The request is made in the middle of a frame, and what is recorded straight afterwards
        // shows the old scene still active with a load pending.
        old.WhenFrame = _ =>
        {
            if (byName)
            {
                Scenes.Load(name);
            }
            else
            {
                Scenes.Load(index);
            }

            seen.Add($"{Scenes.ActiveIndex} {Scenes.ActiveName} {Scenes.LoadPending}");
        };
        // By the after-frame phase the old object still exists and the new one does not, so the
        // swap comes later than both callbacks.
        old.WhenAfterFrame = _ => seen.Add($"{Scenes.ActiveIndex} {_rig.Runtime.Find(old.Label) != null} {_rig.Runtime.Find($"{name}Thing") != null}");
        _rig.Step();

        Assert.Equal([$"{oldIndex} {oldName} True", $"{oldIndex} True False"], seen);
        Assert.Equal(index, Scenes.ActiveIndex);
        Assert.Equal(name, Scenes.ActiveName);
        Assert.Equal(index, _rig.Runtime.ActiveScene.BuildIndex);
        Assert.False(Scenes.LoadPending);
        Assert.True(old.Object.IsDestroyed);
        // Teardown finishes before the new scene is built. The new object is created and enabled
        // in this frame, but Started and its first Frame wait for the next step.
        Assert.Equal(
            [$"{old.Label}:Frame", $"{old.Label}:AfterFrame", $"{old.Label}:Disabled", $"{old.Label}:Destroyed",
             $"{name}Thing:Created", $"{name}Thing:Enabled"],
            _rig.Take());
        // The time is copied from the entry itself, so the comparison fixes the level, the text
        // and the number of entries.
        Assert.Equal([new LogEntry(LogLevel.Message, $"Scene loaded: {index} {name}", Log.Entries[0].UnscaledTime)], Log.Entries);

        _rig.Step();
        Assert.Equal([$"{name}Thing:Started", $"{name}Thing:Frame", $"{name}Thing:AfterFrame"], _rig.Take());
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurviveWithoutWakingAgain()
    {
        Recorder kept = null!, keptChild = null!;
        _rig.Runtime.Scenes.Registry.Register(new SceneDefinition(7, "Boot", rt =>
        {
            kept = _rig.Recorded("Kept");
            keptChild = _rig.Recorded("KeptChild", kept.Object);
            // Keeping a child keeps the whole tree: the parent moves to the kept scene with it,
            // while Local stays behind and is destroyed.
            rt.KeepAcrossLoads(keptChild.Object);
            _rig.Recorded("Local");
        }));
        Scenes.Load("Boot");
        // The first step loads the scene at its end, and the second gives the new objects their
        // first frame.
        _rig.Step(2);
        _rig.Take();

        Scenes.Load(2);
        _rig.Step();
        Scenes.Load("Drive");
        _rig.Step();
        var events = _rig.Take();

        Assert.False(kept.Object.IsDestroyed);
        Assert.False(keptChild.Object.IsDestroyed);
        Assert.Same(kept.Object.Scene, keptChild.Object.Scene);
        Assert.Same(_rig.Runtime.KeptScene, kept.Object.Scene);
        Assert.Same(kept.Object, _rig.Runtime.Find("Kept"));
        Assert.Null(_rig.Runtime.Find("Local"));
        Assert.Null(_rig.Runtime.Find("ParkingThing"));
        Assert.NotNull(_rig.Runtime.Find("DriveThing"));
        Assert.Equal(1, kept.StartCalls);
        // Matches both Kept and KeptChild. Frame and AfterFrame share an ending, so any other
        // event, such as a second Created or Enabled, fails the test.
        Assert.DoesNotContain(events, e => e.StartsWith("Kept") && !e.EndsWith("Frame"));
        Assert.Contains("Local:Destroyed", events);
        Assert.Contains("ParkingThing:Destroyed", events);
        // One frame in Boot plus one before each of the two later loads makes three.
        Assert.Equal(3, keptChild.FrameCalls);
    }

    [Fact]
    public void ObjectsCreatedInTheSceneBuildBelongToTheNewScene()
    {
        Scenes.Load("Stunt");
        _rig.Step();
        var thing = _rig.Runtime.Find("StuntThing")!;
        // The new scene is already the active one while its build callback runs, so objects
        // created there need no explicit owner.
        Assert.Same(_rig.Runtime.ActiveScene, thing.Scene);
        Assert.Contains(thing, _rig.Runtime.ActiveScene.Roots);
        Assert.Equal("Stunt", thing.Scene.Name);
    }

    [Fact]
    public void ReloadingTheActiveSceneBuildsItAfresh()
    {
        Scenes.Load(3);
        _rig.Step();
        var first = _rig.Runtime.Find("StuntThing")!;
        // Asking for the scene that is already active is not skipped; it is torn down and built
        // again, which gives the second log line.
        Scenes.Load(3);
        _rig.Step();

        var second = _rig.Runtime.Find("StuntThing")!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(2, Log.Count("Scene loaded: 3 Stunt", LogLevel.Message));
    }

    [Fact]
    public void TheLastLoadAskedForInAFrameWins()
    {
        Scenes.Load(1);
        // A later request replaces the pending one, so MainMenu is neither built nor logged.
        Scenes.Load("Drive");
        _rig.Step();

        Assert.Equal(5, Scenes.ActiveIndex);
        Assert.Equal(["Scene loaded: 5 Drive"], Log.Entries.Select(e => e.Text));
    }

    /// <summary>
    /// The index is used when the name is null. The last case shows that names are matched with
    /// regard to case: mainmenu does not find MainMenu.
    /// </summary>
    [Theory]
    [InlineData(9, null, "Scene with build index 9 is not registered.")]
    [InlineData(-1, null, "Scene with build index -1 is not registered.")]
    [InlineData(0, "Nowhere", "Scene 'Nowhere' is not registered.")]
    [InlineData(0, "mainmenu", "Scene 'mainmenu' is not registered.")]
    public void AnUnknownSceneLogsAnErrorAndLoadsNothing(int index, string? name, string error)
    {
        Scenes.Load(1);
        _rig.Step();
        Log.ClearCapture();

        if (name == null)
        {
            Scenes.Load(index);
        }
        else
        {
            Scenes.Load(name);
        }

        // A bad request is rejected at the call, so nothing is pending and the current scene
        // survives the next step.
        Assert.False(Scenes.LoadPending);
        _rig.Step();
        Assert.Equal(1, Scenes.ActiveIndex);
        Assert.Equal([new LogEntry(LogLevel.Error, error, Log.Entries[0].UnscaledTime)], Log.Entries);
        Assert.NotNull(_rig.Runtime.Find("MainMenuThing"));
    }

    /// <summary>
    /// The first case reuses an index under a free name, the second a name under a free index, so
    /// each rule is tested alone.
    /// </summary>
    [Theory]
    [InlineData(1, "Other")]
    [InlineData(8, "Splash")]
    public void RegisteringAnIndexOrNameTwiceIsRefused(int index, string name) =>
        Assert.Throws<InvalidOperationException>(() => Scenes.Registry.Register(new SceneDefinition(index, name, _ => { })));

    [Fact]
    public void SequencesAndCallsOfTheOldSceneStopWithIt()
    {
        Scenes.Load(0);
        _rig.Step();
        var old = _rig.Runtime.FindObjectOfType<Recorder>()!;
        var ticks = 0;
        var seq = old.StartSequence(Forever(() => ticks++));
        var call = old.CallRepeating(0f, 0.1f, () => ticks++);
        Scenes.Load(1);
        _rig.Step();
        // The count is read after the frame that swaps the scenes, since ticks before the teardown
        // are legitimate. The 30 frames that follow last 0.5 s, enough for several 0.1 s repeats.
        var after = ticks;
        _rig.Step(30);

        Assert.Equal(after, ticks);
        Assert.False(seq.IsRunning);
        Assert.False(call.IsPending);
    }

    [Fact]
    public void ObjectsMadeWhileTheOldSceneIsTornDownGoWithIt()
    {
        Scenes.Load(0);
        _rig.Step();
        Recorder debris = null!;
        // Creates an object from inside the old scene's teardown, at a moment when it could be
        // left over or slip into the new scene.
        _rig.Runtime.FindObjectOfType<Recorder>()!.WhenDestroyed = _ => debris = _rig.Recorded("Debris");
        Scenes.Load(1);
        _rig.Step();
        // Drops the events of the swap itself, so the next check sees just the frame that follows.
        _rig.Take();
        _rig.Step();

        Assert.True(debris.Object.IsDestroyed);
        Assert.DoesNotContain("Debris:Frame", _rig.Take());
        Assert.Null(_rig.Runtime.Find("Debris"));
    }

    /// <summary>
    /// Has no end of its own, so the sequence can stop only if something outside stops it.
    /// </summary>
    private static System.Collections.IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
