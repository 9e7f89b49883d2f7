using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Physics settings of one running game, shared by every scene's world: gravity, solver effort
/// and the 32×32 layer collision matrix. Lives as a runtime service (<see cref="Of"/>), so a fresh
/// game starts from the defaults and nothing leaks between games in one process.
/// </summary>
public sealed class PhysicsSettings
{
    public const int LayerCount = 32;

    private readonly uint[] _collides = new uint[LayerCount];
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _substeps;
    private int _solverIterations = 6;
    private int _relaxationIterations = 4;
    private int _nextColliderId;
    private bool _auxiliaryContacts;

    public PhysicsSettings()
    {
        Array.Fill(_collides, uint.MaxValue);
    }

    /// <summary>Bumped on every change, so worlds know to re-read.</summary>
    internal int Version { get; private set; }

    /// <summary>The settings of <paramref name="runtime"/>, created with defaults on first use.</summary>
    public static PhysicsSettings Of(Runtime runtime)
    {
        var settings = runtime.GetService<PhysicsSettings>();
        if (settings == null)
        {
            settings = new PhysicsSettings();
            runtime.SetService(settings);
        }

        return settings;
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            Version++;
        }
    }

    /// <summary>
    /// Solver substeps per physics step; 0 (the default) picks enough to keep each substep at or
    /// under 1/60 s, which Jitter2 wants for stable stacking.
    /// </summary>
    public int SubstepCount
    {
        get => _substeps;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _substeps = value;
            Version++;
        }
    }

    public int SolverIterations
    {
        get => _solverIterations;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _solverIterations = value;
            Version++;
        }
    }

    public int RelaxationIterations
    {
        get => _relaxationIterations;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _relaxationIterations = value;
            Version++;
        }
    }

    /// <summary>
    /// Jitter2's extra contact points between flat faces: steadier boxes coming to rest, at about
    /// a third more per step for a car on the ground. Off by default: cars stand on their wheels.
    /// </summary>
    public bool AuxiliaryContactPoints
    {
        get => _auxiliaryContacts;
        set
        {
            _auxiliaryContacts = value;
            Version++;
        }
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (the matrix is symmetric).</summary>
    public bool LayersCollide(int a, int b) => (_collides[a & 31] & (1u << (b & 31))) != 0;

    public bool GetIgnoreLayerCollision(int a, int b) => !LayersCollide(CheckLayer(a), CheckLayer(b));

    /// <summary>Switches contacts and trigger events between two layers off (or back on).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }

        Version++;
    }

    /// <summary>Layer mask (bit n = layer n) of the layers that <paramref name="layer"/> collides with.</summary>
    public int GetLayerCollisionMask(int layer) => unchecked((int)_collides[CheckLayer(layer)]);

    internal int NextColliderId() => ++_nextColliderId;

    private static int CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        }

        return layer;
    }
}
