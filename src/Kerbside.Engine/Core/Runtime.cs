using System.Runtime.ExceptionServices;
using Kerbside.Engine.Device;
using Kerbside.Engine.Input;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Prefs;
using Kerbside.Engine.Scenes;
using Kerbside.Engine.Time;

namespace Kerbside.Engine.Core;

/// <summary>
/// One running game: clock, scenes, objects, lifecycle dispatch, timed sequences, store, log and
/// device services. Both hosts drive it through <see cref="Step"/>; nothing of it is static, so a
/// test can start a fresh game again and again.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic]
    private static Runtime? _current;

    private object?[] _slots = [];
    private readonly Stack<SceneObject> _walk = new();

    private readonly List<Behaviour?> _behaviours = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _destroyComponentQueue = new();
    private readonly List<SceneObject> _deferred = new();
    private readonly List<IRuntimeSystem> _systems = new();
    private readonly RuntimeOptions _options;
    private Component?[] _componentBatch = new Component?[16];
    private SceneObject?[] _objectBatch = new SceneObject?[16];
    private readonly PhaseList _physicsStepList = new();
    private readonly PhaseList _frameList = new();
    private readonly PhaseList _afterFrameList = new();
    private int _deferDepth;
    private double _physicsAccumulator;
    private int _removedBehaviours;
    private bool _disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        _options = options ?? new RuntimeOptions();
        Clock = new GameClock();
        Log = new Log { WriteToStandardError = _options.LogToStandardError };
        Log.SetClock(() => Clock.UnscaledTimeAsDouble);
        if (_options.LogFile != null)
        {
            Log.OpenFile(_options.LogFile);
        }

        Random = new GameRandom(_options.Seed);
        Input = new InputState();
        Device = new DeviceServices(Log);
        Prefs = new PrefsStore(_options.PrefsBacking, Log);
        Scenes = new SceneLoader(this);
        Sequences = new SequenceScheduler(this);
        TimedCalls = new TimedCallScheduler(this);
        KeptScene = new Scene(this, -1, "KeptAcrossLoads");
    }

    /// <summary>
    /// The runtime entered on this thread (by <see cref="Enter"/>, <see cref="MakeCurrent"/>, or
    /// for the length of a step or callback); the game's single instances live in its slots.
    /// </summary>
    public static Runtime? Current => _current;

    public Log Log { get; }

    public GameClock Clock { get; }

    public GameRandom Random { get; }

    public InputState Input { get; }

    public DeviceServices Device { get; }

    public PrefsStore Prefs { get; }

    public SceneLoader Scenes { get; }

    public SequenceScheduler Sequences { get; }

    public TimedCallScheduler TimedCalls { get; }

    /// <summary>Home of the objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    public Scene ActiveScene => Scenes.Active ?? KeptScene;

    public bool Headless => _options.Headless;

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// How far the frame has got from the latest physics step towards the next one (the
    /// accumulator left over ÷ the fixed step, 0..1): interpolated bodies are drawn that far
    /// between their last two step poses. 1 while time stands still or after a dropped backlog.
    /// </summary>
    public float PhysicsInterpolationAlpha { get; private set; } = 1f;

    /// <summary>
    /// Game time not yet stepped by physics (the accumulator). A recorded run notes it when it
    /// begins and a re-run of it sets it back, so both take their physics steps on the same frames.
    /// </summary>
    public double PhysicsBacklog
    {
        get => _physicsAccumulator;
        set => _physicsAccumulator = Math.Max(0, value);
    }

    /// <summary>
    /// Another game whose 3D scene the window draws in place of this one's (a replay's
    /// re-simulation); this game's UI is still drawn over it and still takes the input.
    /// </summary>
    public Runtime? DrawnWorld { get; set; }

    public bool IsPaused { get; private set; }

    public bool IsDisposed => _disposed;

    public bool IsFocused { get; private set; } = true;

    /// <summary>Services the game or platform layers attach (ad network, remote config ...).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public T? GetService<T>()
        where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service)
        where T : class => Services[typeof(T)] = service;

    /// <summary>Raised for every component exception, after it is logged (the crash reporter listens).</summary>
    public event Action<Exception, Component?>? ComponentFailed;

    public event Action? Quitting;

    public void AddSystem(IRuntimeSystem system) => _systems.Add(system);

    public T? GetSystem<T>()
        where T : class, IRuntimeSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Makes this runtime current on this thread until another is entered (tests, hosts).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Makes this runtime current on this thread until the scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    /// <summary>Restores the runtime that was current before <see cref="Enter"/>.</summary>
    public readonly struct Scope(Runtime? previous) : IDisposable
    {
        public void Dispose() => _current = previous;
    }

    internal object? GetSlot(int slot) => slot < _slots.Length ? _slots[slot] : null;

    internal void SetSlot(int slot, object? value)
    {
        if (slot >= _slots.Length)
        {
            if (value == null)
            {
                return;
            }

            Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        }

        _slots[slot] = value;
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Creates an active object in the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var scene = parent?.Scene ?? ActiveScene;
        var o = new SceneObject(this, scene, name);
        if (_deferDepth > 0)
        {
            o.Deferred = true;
            _deferred.Add(o);
        }

        if (parent != null)
        {
            o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        }
        else
        {
            scene.AddRoot(o);
        }

        return o;
    }

    /// <summary>
    /// Builds objects with their components and settings first, then creates and enables them
    /// all, as a scene load does; returns what <paramref name="build"/> returned.
    /// </summary>
    public T Spawn<T>(Func<T> build)
    {
        T result = default!;
        BuildDeferred(() => result = build());
        return result;
    }

    internal void BuildDeferred(Action build)
    {
        // Scene builders set the game's single instances: they belong to this game.
        using var scope = Enter();
        _deferDepth++;
        try
        {
            build();
        }
        finally
        {
            _deferDepth--;
        }

        if (_deferDepth > 0)
        {
            return;
        }

        var batch = _deferred.ToArray();
        _deferred.Clear();
        foreach (var o in batch)
        {
            o.Deferred = false;
        }

        foreach (var o in batch)
        {
            if (!o.IsDestroyed && !o.DestroyPending && o.ActiveInHierarchy)
            {
                AwakenObject(o);
            }
        }
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        var root = o.Transform;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        MoveToScene(root.Object, KeptScene);
    }

    internal void MoveToScene(SceneObject o, Scene scene)
    {
        if (o.Transform.Parent == null)
        {
            o.Scene.RemoveRoot(o);
            scene.AddRoot(o);
        }

        SetSceneRecursive(o, scene);
    }

    private static void SetSceneRecursive(SceneObject o, Scene scene)
    {
        o.Scene = scene;
        foreach (var c in o.Transform.Children)
        {
            SetSceneRecursive(c.Object, scene);
        }
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || o.DestroyPending)
        {
            return;
        }

        o.DestroyPending = true;
        _destroyQueue.Add(o);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || c.DestroyPending)
        {
            return;
        }

        c.DestroyPending = true;
        _destroyComponentQueue.Add(c);
    }

    // ---------------------------------------------------------------- lookups

    private IEnumerable<SceneObject> AllRoots()
    {
        if (Scenes.Active != null)
        {
            foreach (var r in Scenes.Active.Roots)
            {
                yield return r;
            }
        }

        foreach (var r in KeptScene.Roots)
        {
            yield return r;
        }
    }

    private IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<SceneObject>();
        foreach (var r in AllRoots().Reverse())
        {
            stack.Push(r);
        }

        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.IsDestroyed || (!includeInactive && !o.ActiveSelf))
            {
                continue;
            }

            yield return o;
            for (var i = o.Transform.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(o.Transform.GetChild(i).Object);
            }
        }
    }

    /// <summary>
    /// First active object with this name, or at a path of names from a root such as
    /// "Canvas/Panel". Inactive objects are not found either way.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/').Split('/');
            foreach (var r in AllRoots())
            {
                if (r.Name == parts[0] && r.ActiveSelf && !r.IsDestroyed)
                {
                    var found = FindActivePath(r, parts, 1);
                    if (found != null)
                    {
                        return found;
                    }
                }
            }

            return null;
        }

        foreach (var o in AllObjects(false))
        {
            if (o.Name == nameOrPath)
            {
                return o;
            }
        }

        return null;
    }

    private static SceneObject? FindActivePath(SceneObject o, string[] parts, int index)
    {
        if (index == parts.Length)
        {
            return o;
        }

        foreach (var child in o.Transform.Children)
        {
            var c = child.Object;
            if (c.Name == parts[index] && c.ActiveSelf && !c.IsDestroyed)
            {
                var found = FindActivePath(c, parts, index + 1);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Finds by path including inactive objects (automation clicks hidden panels' paths too).</summary>
    public SceneObject? FindPath(string path, bool includeInactive)
    {
        if (!includeInactive)
        {
            var o = Find(path);
            return o != null && o.ActiveInHierarchy ? o : null;
        }

        foreach (var r in AllRoots())
        {
            if (r.IsDestroyed)
            {
                continue;
            }

            if (r.Name == path)
            {
                return r;
            }

            var slash = path.IndexOf('/');
            if (slash > 0 && r.Name == path[..slash])
            {
                var t = r.Transform.Find(path[(slash + 1)..]);
                if (t != null)
                {
                    return t.Object;
                }
            }
        }

        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects(false))
        {
            if (o.Tag == tag && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllObjects(false))
        {
            if (o.Tag == tag && o.ActiveInHierarchy)
            {
                list.Add(o);
            }
        }

        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var o in AllObjects(includeInactive))
        {
            if (!includeInactive && !o.ActiveInHierarchy)
            {
                continue;
            }

            // Every component, not just the first of the type: a disabled one must not hide an enabled sibling.
            foreach (var comp in o.Components)
            {
                if (comp is T t && !comp.IsDestroyed && (includeInactive || comp is not Behaviour b || b.Enabled))
                {
                    return t;
                }
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) in the same order as the list-returning
    /// form, without allocating once the list has room: for code that looks every second.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var stack = _walk;
        stack.Clear();
        var kept = KeptScene.Roots;
        for (var i = kept.Count - 1; i >= 0; i--)
        {
            stack.Push(kept[i]);
        }

        if (Scenes.Active is { } active)
        {
            for (var i = active.Roots.Count - 1; i >= 0; i--)
            {
                stack.Push(active.Roots[i]);
            }
        }

        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.IsDestroyed || (!includeInactive && !o.ActiveSelf))
            {
                continue;
            }

            if (includeInactive || o.ActiveInHierarchy)
            {
                var components = o.Components;
                for (var c = 0; c < components.Count; c++)
                {
                    var comp = components[c];
                    if (comp is T t && !comp.IsDestroyed && (includeInactive || comp is not Behaviour b || b.Enabled))
                    {
                        results.Add(t);
                    }
                }
            }

            for (var i = o.Transform.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(o.Transform.GetChild(i).Object);
            }
        }

        stack.Clear();
    }

    // ---------------------------------------------------------------- lifecycle

    internal void OnComponentAdded(Component c)
    {
        var o = c.Object;
        if (o.Deferred || !o.ActiveInHierarchy)
        {
            return;
        }

        AwakenComponent(c);
    }

    private void AwakenObject(SceneObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!o.ActiveInHierarchy || o.IsDestroyed)
            {
                return;
            }

            if (!c.Awakened)
            {
                AwakenComponent(c);
            }
            else if (!c.Live && !c.IsDestroyed)
            {
                // Reactivated. A component awakened during this pass (added by another's callback,
                // or its object activated by one) is already live and must not hear it twice.
                c.Live = true;
                c.ActiveChangedInternal(true);
                if (c is Behaviour b && b.Enabled && !b.EnabledCalled)
                {
                    Enable(b);
                }
            }
        }
    }

    private void AwakenComponent(Component c)
    {
        if (c.Awakened || c.IsDestroyed)
        {
            return;
        }

        c.Awakened = true;
        c.Live = true;
        try
        {
            c.CreatedInternal();
        }
        catch (Exception e)
        {
            ReportException(e, c);
        }

        if (c is not Behaviour b)
        {
            return;
        }

        b.DispatchIndex = _behaviours.Count;
        _behaviours.Add(b);
        var mask = PhaseList.MaskOf(b);
        if ((mask & PhaseList.PhaseMask.PhysicsStep) != 0)
        {
            b.PhysicsStepIndex = _physicsStepList.Add(b);
        }

        if ((mask & PhaseList.PhaseMask.Frame) != 0)
        {
            b.FrameIndex = _frameList.Add(b);
        }

        if ((mask & PhaseList.PhaseMask.AfterFrame) != 0)
        {
            b.AfterFrameIndex = _afterFrameList.Add(b);
        }

        Invoke(b, static x => x.OnCreated());
        if (b.Enabled && b.Object.ActiveInHierarchy && !b.IsDestroyed && !b.EnabledCalled)
        {
            Enable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        b.EnabledCalled = true;
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }

        Invoke(b, static x => x.OnEnabled());
    }

    private void Disable(Behaviour b)
    {
        if (!b.EnabledCalled)
        {
            return;
        }

        b.EnabledCalled = false;
        Invoke(b, static x => x.OnDisabled());
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Object.ActiveInHierarchy || b.Object.Deferred)
        {
            return;
        }

        if (b.Enabled)
        {
            Enable(b);
        }
        else
        {
            Disable(b);
        }
    }

    internal void OnHierarchyActiveChanged(SceneObject o, bool active)
    {
        if (o.Deferred)
        {
            return;
        }

        if (active)
        {
            AwakenObject(o);
            foreach (var child in o.Transform.Children.ToArray())
            {
                if (child.Object.ActiveSelf && child.Object.ActiveInHierarchy == active)
                {
                    OnHierarchyActiveChanged(child.Object, true);
                }
            }
        }
        else
        {
            DeactivateRecursive(o);
        }
    }

    private void DeactivateRecursive(SceneObject o)
    {
        foreach (var c in o.Components.ToArray())
        {
            if (!c.Live)
            {
                continue;
            }

            c.Live = false;
            if (c is Behaviour b)
            {
                Disable(b);

                // An inactive object runs no timed sequences.
                Sequences.StopAll(b);
            }

            c.ActiveChangedInternal(false);
        }

        foreach (var child in o.Transform.Children.ToArray())
        {
            if (child.Object.ActiveSelf)
            {
                DeactivateRecursive(child.Object);
            }
        }
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        if (o.ActiveInHierarchy)
        {
            DeactivateRecursive(o);
        }

        DestroyTree(o);
        if (o.Transform.Parent != null)
        {
            o.Transform.Parent.RemoveChild(o.Transform);
        }
        else
        {
            o.Scene.RemoveRoot(o);
        }
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var c in o.Components.ToArray())
        {
            DestroyComponentCallbacks(c);
        }

        foreach (var child in o.Transform.Children.ToArray())
        {
            DestroyTree(child.Object);
        }

        o.IsDestroyed = true;
    }

    private void DestroyComponentCallbacks(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c.Awakened)
        {
            if (c is Behaviour b)
            {
                Invoke(b, static x => x.OnDestroyed());

                // After the callback, so a sequence or call it starts does not outlive it.
                Sequences.StopAll(b);
                TimedCalls.CancelAll(b);
                if (b.DispatchIndex >= 0)
                {
                    _behaviours[b.DispatchIndex] = null;
                    b.DispatchIndex = -1;
                    _removedBehaviours++;
                    RemoveFromPhases(b);
                }
            }

            try
            {
                c.DestroyedInternal();
            }
            catch (Exception e)
            {
                ReportException(e, c);
            }
        }

        c.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b && c.Awakened)
        {
            Disable(b);
        }

        DestroyComponentCallbacks(c);
        c.Object.RemoveComponent(c);
    }

    internal void UnloadScene(Scene scene)
    {
        // Objects that destroy callbacks create land in this scene too and must not outlive it;
        // a few passes catch those without looping forever on a callback that always makes one.
        for (var pass = 0; pass < 4 && scene.Roots.Count > 0; pass++)
        {
            foreach (var root in scene.Roots.ToArray())
            {
                DestroyNow(root);
            }
        }

        scene.IsLoaded = false;
        scene.Physics.Dispose();
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Bumped whenever an object's layer changes: the physics world's cached trigger pass goes stale.</summary>
    internal int LayerChanges { get; set; }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var scope = Enter();
        Clock.BeginFrame(unscaledDelta);
        Input.BeginFrame();

        RunStarts();
        RunPhysics();
        RunStarts();

        foreach (var s in _systems)
        {
            s.BeforeFrame();
        }

        Dispatch(Phase.Frame);
        TimedCalls.Run();
        Sequences.RunFrame();
        Dispatch(Phase.AfterFrame);

        foreach (var s in _systems)
        {
            s.AfterFrame();
        }

        Sequences.RunEndOfFrame();
        EndOfFrame();

        // Progress asked to be kept this frame goes to disk before the next one.
        Prefs.AfterFrame(Clock.UnscaledTimeAsDouble);
    }

    private void RunPhysics()
    {
        var fixedDt = Clock.FixedDeltaTime;
        _physicsAccumulator += Clock.FrameDeltaTime;
        var steps = 0;
        var dropped = false;
        while (_physicsAccumulator >= fixedDt - 1e-9)
        {
            if (steps == _options.MaxPhysicsStepsPerFrame)
            {
                // Too far behind: drop the backlog rather than spiral.
                _physicsAccumulator = 0;
                dropped = true;
                break;
            }

            _physicsAccumulator -= fixedDt;
            steps++;
            Clock.FixedTime += fixedDt;
            Clock.EnterPhysicsStep();
            try
            {
                RunStarts();
                Dispatch(Phase.PhysicsStep);
                var world = ActiveScene.Physics;
                world.Step(fixedDt);
                world.DispatchEvents();
            }
            finally
            {
                Clock.LeavePhysicsStep();
            }

            Sequences.RunAfterPhysics();
        }

        PhysicsInterpolationAlpha = dropped || Clock.TimeScale == 0f ? 1f : Math.Clamp((float)(_physicsAccumulator / fixedDt), 0f, 1f);
    }

    private void EndOfFrame()
    {
        // Destroys requested by destroy callbacks themselves run in the same pass.
        while (_destroyQueue.Count > 0 || _destroyComponentQueue.Count > 0)
        {
            // Each batch is copied into a kept buffer: destroy callbacks may queue more.
            if (_destroyComponentQueue.Count > 0)
            {
                var count = _destroyComponentQueue.Count;
                var comps = Batch(ref _componentBatch, _destroyComponentQueue);
                for (var i = 0; i < count; i++)
                {
                    var c = comps[i]!;
                    comps[i] = null;
                    DestroyComponentNow(c);
                }
            }

            if (_destroyQueue.Count > 0)
            {
                var count = _destroyQueue.Count;
                var objs = Batch(ref _objectBatch, _destroyQueue);
                for (var i = 0; i < count; i++)
                {
                    var o = objs[i]!;
                    objs[i] = null;
                    DestroyNow(o);
                }
            }
        }

        Scenes.ApplyPending();
        CompactBehaviours();
        CompactPhases();
    }

    private static T?[] Batch<T>(ref T?[] buffer, List<T> queue)
        where T : class
    {
        if (buffer.Length < queue.Count)
        {
            buffer = new T?[Math.Max(queue.Count, buffer.Length * 2)];
        }

        queue.CopyTo(buffer!);
        queue.Clear();
        return buffer;
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        // Starts that enable further objects are picked up in the same pass.
        while (_startQueue.Count > 0)
        {
            var batch = _startQueue.ToArray();
            _startQueue.Clear();
            foreach (var b in batch)
            {
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed)
                {
                    continue;
                }

                if (!b.IsActiveAndEnabled)
                {
                    // Disabled before its start: it starts when next enabled.
                    continue;
                }

                b.Started = true;
                Invoke(b, static x => x.OnStarted());
            }
        }
    }

    private enum Phase
    {
        PhysicsStep,
        Frame,
        AfterFrame,
    }

    private void RemoveFromPhases(Behaviour b)
    {
        if (b.PhysicsStepIndex >= 0)
        {
            _physicsStepList.Remove(b.PhysicsStepIndex);
            b.PhysicsStepIndex = -1;
        }

        if (b.FrameIndex >= 0)
        {
            _frameList.Remove(b.FrameIndex);
            b.FrameIndex = -1;
        }

        if (b.AfterFrameIndex >= 0)
        {
            _afterFrameList.Remove(b.AfterFrameIndex);
            b.AfterFrameIndex = -1;
        }
    }

    private void Dispatch(Phase phase)
    {
        var list = phase switch
        {
            Phase.PhysicsStep => _physicsStepList,
            Phase.Frame => _frameList,
            _ => _afterFrameList,
        };
        var snapshot = list.Snapshot(out var count);
        for (var i = 0; i < count; i++)
        {
            var b = snapshot[i];
            snapshot[i] = null;
            if (b == null || !b.Started || !b.EnabledCalled || b.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case Phase.PhysicsStep:
                        b.OnPhysicsStep();
                        break;
                    case Phase.Frame:
                        b.OnFrame();
                        break;
                    default:
                        b.OnAfterFrame();
                        break;
                }
            }
            catch (Exception e)
            {
                ReportException(e, b);
            }
        }
    }

    private void CompactBehaviours()
    {
        if (_removedBehaviours < 64 && _removedBehaviours * 4 < _behaviours.Count)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _behaviours.Count; read++)
        {
            var b = _behaviours[read];
            if (b != null)
            {
                b.DispatchIndex = write;
                _behaviours[write++] = b;
            }
        }

        _behaviours.RemoveRange(write, _behaviours.Count - write);
        _removedBehaviours = 0;
    }

    private void CompactPhases()
    {
        _physicsStepList.Compact(static (b, i) => b.PhysicsStepIndex = i);
        _frameList.Compact(static (b, i) => b.FrameIndex = i);
        _afterFrameList.Compact(static (b, i) => b.AfterFrameIndex = i);
    }

    /// <summary>Calls a callback on one behaviour, with the runtime's exception policy.</summary>
    internal void Invoke(Behaviour b, Action<Behaviour> callback)
    {
        // Component code reached from outside a step (building a scene) still sees its own game.
        var previous = _current;
        _current = this;
        try
        {
            callback(b);
        }
        catch (Exception e)
        {
            ReportException(e, b);
        }
        finally
        {
            _current = previous;
        }
    }

    /// <summary>Sends a callback to every live behaviour (application pause, focus, quit).</summary>
    public void Broadcast(Action<Behaviour> callback)
    {
        foreach (var b in _behaviours.ToArray())
        {
            if (b != null && b.IsActiveAndEnabled)
            {
                Invoke(b, callback);
            }
        }
    }

    internal void ReportException(Exception e, Component? source)
    {
        if (e is ComponentException)
        {
            // Already reported where it was thrown; let it through with its stack intact.
            ExceptionDispatchInfo.Throw(e);
        }

        var where = source == null ? "" : $" in {source}";
        Log.Error($"{e.GetType().Name}{where}: {e.Message}");
        ComponentFailed?.Invoke(e, source);
        if (_options.RethrowExceptions)
        {
            throw new ComponentException($"{e.GetType().Name}{where}: {e.Message}", e);
        }
    }

    /// <summary>Counts live behaviours that get frame callbacks (for tests and the bench).</summary>
    public int BehaviourCount => _behaviours.Count - _removedBehaviours;

    // ---------------------------------------------------------------- application

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        using var scope = Enter();
        Broadcast(b => b.OnApplicationPause(paused));
        if (paused)
        {
            Prefs.Save();
        }
    }

    public void SetFocused(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }

        IsFocused = focused;
        using var scope = Enter();
        Broadcast(b => b.OnApplicationFocus(focused));
    }

    /// <summary>Asks the host to close; quit callbacks run and the store is saved.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        using var scope = Enter();
        Broadcast(static b => b.OnApplicationQuit());
        Quitting?.Invoke();
        Prefs.Save();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        var previous = _current;
        _current = this;

        // Destroy callbacks run so that components owning threads or files let go of them.
        if (Scenes.Active != null)
        {
            UnloadScene(Scenes.Active);
        }

        UnloadScene(KeptScene);
        Sequences.Clear();
        TimedCalls.Clear();
        Log.Dispose();
        _slots = [];

        // A disposed game is nobody's current one: drop it rather than keep it alive here.
        _current = previous == this ? null : previous;
    }
}
