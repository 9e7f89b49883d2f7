using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Platform.Character;

/// <summary>
/// Moves an upright capsule kinematically: it walks at <see cref="DesiredVelocity"/>, steps up
/// over anything up to <see cref="stepOffset"/> high (kerbs, stairs), slides along walls and cars
/// instead of stopping dead, snaps down small drops and falls off bigger ones. The object's
/// position is the capsule's foot point. A kinematic <see cref="RigidBody"/> on the same object
/// keeps it in the physics world for triggers; the motor never pushes other bodies, it stops a
/// skin's width short of them.
/// <para>
/// Each frame: up by the step offset, across with up to three slides, then down by the step
/// offset plus a snap (or by the fall). Every sweep is a <see cref="PhysicsWorld.CapsuleCast"/>,
/// so a step costs a handful of tree queries and allocates nothing.
/// </para>
/// </summary>
public sealed class CharacterMotor : Behaviour
{
    private const int SlideIterations = 3;
    private const float MinMove = 1e-4f;

    private RigidBody? _body;
    private bool _mayOverlap = true;
    private bool _blocked;

    public float radius = 0.3f;

    public float height = 1.8f;

    /// <summary>Highest ledge walked up without a jump: a 15 cm kerb yes, a knee-high wall no.</summary>
    public float stepOffset = 0.35f;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float skinWidth = 0.02f;

    /// <summary>Steepest ground, in degrees, that counts as floor.</summary>
    public float slopeLimit = 50f;

    public float gravity = 20f;

    /// <summary>Layers the capsule stands on and bumps into.</summary>
    public int collisionMask = ~(1 << 6);

    /// <summary>World-space horizontal velocity wanted this frame (m/s); its vertical part is ignored.</summary>
    public Vector3 DesiredVelocity { get; set; }

    public bool IsGrounded { get; private set; }

    /// <summary>Velocity the capsule actually moved with in the last frame.</summary>
    public Vector3 Velocity { get; private set; }

    public float VerticalSpeed { get; private set; }

    /// <summary>The collider last slid along (null after a free move).</summary>
    public Collider? LastBlocker { get; private set; }

    /// <summary>Puts the character at a pose at rest, clear of a fall in progress.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        _mayOverlap = true;
        VerticalSpeed = 0f;
        Velocity = Vector3.Zero;
        if (_body.Exists())
        {
            _body!.SetPose(position, rotation);
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }
    }

    protected override void OnCreated() => _body = GetComponent<RigidBody>();

    protected override void OnEnabled()
    {
        _mayOverlap = true;
        VerticalSpeed = 0f;
        Velocity = Vector3.Zero;
    }

    protected override void OnFrame()
    {
        var dt = Clock.FrameDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        Move(DesiredVelocity * dt, dt);
    }

    /// <summary>One move of <paramref name="horizontal"/> metres (vertical part ignored) plus gravity over <paramref name="dt"/>.</summary>
    public void Move(Vector3 horizontal, float dt)
    {
        var physics = this.Physics();
        var start = Transform.Position;
        var feet = start;
        horizontal.Y = 0f;
        LastBlocker = null;

        if (_mayOverlap)
        {
            _mayOverlap = false;
            feet = Unstick(physics, feet);
        }

        // Across at foot height; only when that bumps into something is the stepped path (up,
        // across) tried, and kept if it gets further. Open ground costs one sweep across.
        var climb = 0f;
        if (horizontal.LengthSquared() > MinMove * MinMove)
        {
            var flat = Slide(physics, feet, horizontal);
            if (_blocked && IsGrounded && stepOffset > 0f)
            {
                var lift = Sweep(physics, feet, Vector3.UnitY, stepOffset);
                var raised = feet + new Vector3(0f, lift, 0f);
                var stepped = Slide(physics, raised, horizontal);
                if (Progress(stepped - raised, horizontal) > Progress(flat - feet, horizontal) + 1e-3f)
                {
                    flat = stepped;
                    climb = lift;
                }
            }

            feet = flat;
        }

        // Down: undo the climb, snap to ground within the step offset while walking on it, and fall.
        VerticalSpeed = IsGrounded ? 0f : VerticalSpeed - (gravity * dt);
        var fall = MathF.Max(0f, -VerticalSpeed * dt);
        var snap = IsGrounded ? stepOffset : 0f;
        var down = climb + snap + fall + skinWidth;
        var wasGrounded = IsGrounded;
        if (physics.CapsuleCast(Center(feet), radius, height, -Vector3.UnitY, down, out var ground, collisionMask, _body))
        {
            _mayOverlap |= ground.Distance <= 0f && ground.Normal == Vector3.Zero;
            var drop = MathF.Max(0f, ground.Distance - skinWidth);
            var walkable = Walkable(physics, feet, ground);
            if (walkable)
            {
                feet.Y -= drop;
                IsGrounded = true;
                VerticalSpeed = 0f;
            }
            else
            {
                // Too steep to stand on: slide off it like a fall.
                feet.Y -= MathF.Min(drop, climb + fall);
                IsGrounded = false;
            }
        }
        else
        {
            feet.Y -= climb + fall;
            IsGrounded = false;
            if (wasGrounded)
            {
                VerticalSpeed = 0f;
            }
        }

        Velocity = (feet - start) / dt;
        if (feet != start)
        {
            Transform.Position = feet;
        }
    }

    private static float Progress(Vector3 moved, Vector3 wanted) => Vector3.Dot(moved with { Y = 0f }, wanted);

    private Vector3 Slide(PhysicsWorld physics, Vector3 feet, Vector3 move)
    {
        _blocked = false;
        var first = Vector3.Zero;
        for (var i = 0; i < SlideIterations; i++)
        {
            var length = move.Length();
            if (length < MinMove)
            {
                break;
            }

            var dir = move / length;
            if (!physics.CapsuleCast(Center(feet), radius, height, dir, length + skinWidth, out var hit, collisionMask, _body))
            {
                feet += move;
                break;
            }

            _blocked = true;
            LastBlocker = hit.Collider;
            if (hit.Distance <= 0f && hit.Normal == Vector3.Zero)
            {
                _mayOverlap = true;
                break;
            }

            var travel = MathF.Max(0f, hit.Distance - skinWidth);
            feet += dir * travel;

            // Slide along the wall's face, kept horizontal so a wall never lifts the character.
            var n = hit.Normal;
            n.Y = 0f;
            if (n.LengthSquared() < 1e-6f)
            {
                break;
            }

            n = Vector3.Normalize(n);
            var rest = move - (dir * travel);
            rest -= n * Vector3.Dot(rest, n);

            // Never turn back into the direction first blocked (the inside of a corner).
            if (i == 0)
            {
                first = n;
            }
            else if (Vector3.Dot(rest, first) < 0f)
            {
                rest -= first * Vector3.Dot(rest, first);
            }

            move = rest;
        }

        return feet;
    }

    private float Sweep(PhysicsWorld physics, Vector3 feet, Vector3 dir, float distance) =>
        physics.CapsuleCast(Center(feet), radius, height, dir, distance + skinWidth, out var hit, collisionMask, _body)
            ? MathF.Max(0f, hit.Distance - skinWidth)
            : distance;

    /// <summary>
    /// Ground to stand on: a face no steeper than the slope limit, or the edge of a ledge (the
    /// rounded foot meets a kerb's corner with a slanted normal) whose top is flat just beyond it.
    /// </summary>
    private bool Walkable(PhysicsWorld physics, Vector3 feet, in RaycastHit ground)
    {
        var limit = MathF.Cos(slopeLimit * (MathF.PI / 180f));
        if (ground.Normal.Y >= limit)
        {
            return true;
        }

        var lateral = ground.Point - feet;
        lateral.Y = 0f;
        var inward = lateral.LengthSquared() > 1e-8f ? Vector3.Normalize(lateral) * 0.02f : Vector3.Zero;
        return physics.Raycast(ground.Point + inward + new Vector3(0f, 0.1f, 0f), -Vector3.UnitY, 0.2f, out var top, collisionMask) && top.Normal.Y >= limit;
    }

    /// <summary>
    /// Takes the capsule out of anything it overlaps or merely touches (a sweep from a touching
    /// start hits at once with no normal): out along the push, then a skin's width more.
    /// </summary>
    private Vector3 Unstick(PhysicsWorld physics, Vector3 feet)
    {
        for (var i = 0; i < 3; i++)
        {
            if (!physics.CapsuleCast(Center(feet), radius, height, -Vector3.UnitY, MinMove, out var hit, collisionMask, _body) || hit.Distance > 0f || hit.Normal != Vector3.Zero)
            {
                break;
            }

            var push = physics.CapsulePenetration(Center(feet), radius, height, collisionMask, _body);
            var length = push.Length();
            feet += length < MinMove ? new Vector3(0f, skinWidth, 0f) : push * ((length + skinWidth) / length);
        }

        return feet;
    }

    private Vector3 Center(Vector3 feet) => feet + new Vector3(0f, height * 0.5f, 0f);
}
