using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Mathematics;
using Kerbside.Engine.Physics;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// A drivable car on a rigid body with four raycast wheels. Inputs are written by the controls
/// (or handed in by an <see cref="IVehicleDriver"/>) and turned into forces once per physics step,
/// before the world steps:
/// <list type="bullet">
/// <item>each wheel casts a ray down from its spring mount; the spring and damper push the body up
/// along its own up axis, and an anti-roll bar per axle shares load between left and right;</item>
/// <item>each touching tyre cancels part of its contact patch's sliding velocity per step (sideways
/// always, along the wheel when braking or rolling), with drive added along the wheel, and the sum
/// capped by load × grip; the tyre forces act at a point raised towards the centre of mass, so
/// cornering leans the car less than it would tip it;</item>
/// <item>the engine's torque over its curve goes through the gear and final drive to the driven
/// wheels; gears change through a timed sequence with the clutch open.</item>
/// </list>
/// The sliding cancellation removes a fixed share of the slip per step, so the tyres stay stable at
/// any physics step the game uses (0.02 s and the low-cost 0.03 s alike).
/// <para>
/// Pedals in the automatic box: accelerator forward and brake; holding the brake once the car has
/// stopped engages reverse (never while it still rolls), and in reverse the brake pedal drives
/// backwards and the accelerator brakes. A car standing with no drive pedal is held by its brakes
/// on any slope (hill hold) until the drive can pull it away. The forces act through the solver's
/// substeps as gravity does, so a balanced car stands exactly still.
/// Semi-automatic: the driver picks forward or reverse (<see cref="ChangeGear"/>), the accelerator
/// drives that way and the box still shifts through the forward gears.
/// </para>
/// </summary>
public sealed class VehicleController : Behaviour
{
    /// <summary>Cars are on this physics layer.</summary>
    public const int CarLayer = 13;

    /// <summary>Share of a tyre's sliding velocity removed per physics step (below 1: no overshoot).</summary>
    private const float StickShare = 0.7f;

    /// <summary>
    /// Tyre forces act this share of the way up from the road to the centre of mass: the car leans
    /// a few degrees in a hard turn but would need far more grip than a tyre has to tip over.
    /// </summary>
    private const float TyreForceLift = 0.35f;

    /// <summary>Above this speed (km/h) the handbrake lets the rear slide; below it, it just holds.</summary>
    private const float HandbrakeSlideSpeed = 18f;

    /// <summary>Below this speed (m/s) along the car, with no drive pedal, the brakes hold it still (hill hold).</summary>
    private const float HoldSpeed = 0.3f;

    /// <summary>A held car pushed faster than this (m/s) lets go: something shoved it.</summary>
    private const float HoldBreakSpeed = 1.5f;

    /// <summary>After the drive pedal comes on, the hold waits this long (s) for the drive to beat the slope.</summary>
    private const float HillStartTime = 1f;

    /// <summary>The automatic box picks a direction only below this speed (m/s): never while the car still rolls.</summary>
    private const float SelectSpeed = 0.25f;

    private VehicleWheel[] _wheels = [];
    private Vector3[] _mounts = [];
    private float[] _rayDistance = [];
    private float _lastForwardSpeed;
    private float _forwardAccel;
    private RigidBody? _rigid;
    private VehicleHandling _handling = new();
    private float _frontSpring;
    private float _rearSpring;
    private float _frontDamper;
    private float _rearDamper;
    private VehicleDrivetrain _drivetrain;
    private float _shiftTimer;
    private int _targetGear;
    private float _reverseHold;
    private bool _held;
    private float _hillStart;
    private long _step;
    private float _engineRpm;
    private float _steerAngle;
    private float _brakePedal;
    private VehicleInputFlags _pendingToggles;

    /// <summary>The player may drive it: the controls write its inputs only while this is set.</summary>
    public bool canControl = true;

    public bool engineRunning = true;

    /// <summary>Accelerator 0..1.</summary>
    public float throttleInput;

    /// <summary>Brake 0..1 (and reverse, in the automatic box).</summary>
    public float brakeInput;

    /// <summary>Steering -1..1, right positive.</summary>
    public float steerInput;

    /// <summary>Handbrake 0..1.</summary>
    public float handbrakeInput;

    /// <summary>The pedal that feeds the engine this step (the accelerator, or the brake in automatic reverse).</summary>
    public float fuelInput;

    /// <summary>Top speed in km/h; the nitro writes it together with <see cref="currentMaxSpeed"/>.</summary>
    public float maxspeed = 180f;

    /// <summary>The speed figure the engine is currently allowed to reach, km/h.</summary>
    public float currentMaxSpeed = 180f;

    /// <summary>Fastest the car backs up, km/h.</summary>
    public float maxReverseSpeed = 35f;

    /// <summary>Gear: -1 reverse, 0 first, 1.. higher.</summary>
    public int currentGear;

    /// <summary>Neutral: the engine turns but drives nothing.</summary>
    public bool NGear;

    public bool automaticGear = true;

    public bool semiAutomaticGear;

    /// <summary>Length of a gear change in seconds (taken from the handling when the car is created).</summary>
    public float gearShiftTime = 0.25f;

    /// <summary>How long the brake must be held at a standstill before the automatic box selects reverse.</summary>
    public float reverseEngageDelay = 0.15f;

    /// <summary>Indicator state: off 0, right 1, left 2, all (hazard) 3.</summary>
    public int indicatorsOn;

    public bool lowBeamHeadLightsOn;

    public bool highBeamHeadLightsOn;

    public bool hornInput;

    /// <summary>Something other than the player's controls (a bot, a replay, a script) sets the inputs; the controls leave this car alone.</summary>
    public bool externalInput;

    /// <summary>When set, asked for the inputs before every physics step (and the controls leave the car alone).</summary>
    public IVehicleDriver? driver;

    /// <summary>Gives the car to <paramref name="by"/> (a bot, a replay): the player's controls let go of it.</summary>
    public void HandTo(IVehicleDriver by)
    {
        externalInput = true;
        driver = by;
    }

    /// <summary>Layers the wheels stand on: everything but the on-foot player.</summary>
    public int wheelLayerMask = ~(1 << 6);

    /// <summary>Handling numbers; set before the car is created (the catalog does it).</summary>
    public VehicleHandling Handling
    {
        get => _handling;
        set
        {
            _handling = value ?? throw new ArgumentNullException(nameof(value));
            if (Awakened)
            {
                Configure();
            }
        }
    }

    /// <summary>The body the wheels push.</summary>
    public RigidBody? Rigid => _rigid.Exists() ? _rigid : null;

    public IReadOnlyList<VehicleWheel> Wheels => _wheels;

    /// <summary>Speed read-out in km/h (always positive), from the body's velocity.</summary>
    public float speed => Rigid is { } rb ? rb.Velocity.Length() * 3.6f : 0f;

    /// <summary>Speed along the car's forward axis in km/h, negative when backing up.</summary>
    public float signedSpeed => Rigid is { } rb ? Vector3.Dot(rb.Velocity, Transform.Forward) * 3.6f : 0f;

    public float engineRPM => _engineRpm;

    /// <summary>The steering angle of the front wheels' centre line, degrees, right positive.</summary>
    public float steerAngle => _steerAngle;

    /// <summary>The brakes are on this step (the brake lamps light).</summary>
    public bool braking => _brakePedal > 0.05f;

    /// <summary>A timed gear change is under way (the clutch is open).</summary>
    public bool changingGear => _shiftTimer > 0f;

    /// <summary>The gear the running change ends in (the current gear when none runs).</summary>
    public int targetGear => changingGear ? _targetGear : currentGear;

    public int gearCount => _handling.GearRatios.Length;

    public int groundedWheels
    {
        get
        {
            var n = 0;
            foreach (var w in _wheels)
            {
                if (w.Grounded)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Engine speed as a share of the redline, for gauges and the engine sound.</summary>
    public float RpmShare => _handling.MaxRpm > 0 ? Math.Clamp(_engineRpm / _handling.MaxRpm, 0f, 1.05f) : 0f;

    /// <summary>The template the car was built from, when it came from the catalog.</summary>
    public VehicleTemplate? Template { get; internal set; }

    /// <summary>Counts this car's physics steps (what a driver's frames are indexed by).</summary>
    public long StepCount => _step;

    /// <summary>The inputs of the last physics step, as a frame (what a recorder keeps).</summary>
    public VehicleInputFrame LastInput { get; private set; }

    /// <summary>Raised at every physics step with the inputs the step is about to use (toggles included once).</summary>
    public event Action<VehicleController, VehicleInputFrame>? InputStepped;

    // ---------------------------------------------------------------- operations

    public void StartEngine()
    {
        engineRunning = true;
        if (_engineRpm < _handling.IdleRpm * 0.5f)
        {
            _engineRpm = _handling.IdleRpm * 0.6f;
        }
    }

    public void KillEngine()
    {
        engineRunning = false;
        fuelInput = 0f;
    }

    /// <summary>
    /// Changes to <paramref name="gear"/> (-1 reverse, 0 first …) through a timed change of
    /// <see cref="gearShiftTime"/> seconds of physics time, during which nothing drives; the gear
    /// reads its new value once the change is done. Asking for the gear already in (or already
    /// being changed to) does nothing.
    /// </summary>
    public void ChangeGear(int gear)
    {
        gear = Math.Clamp(gear, -1, Math.Max(gearCount - 1, 0));
        if (gear == targetGear)
        {
            return;
        }

        _targetGear = gear;
        _shiftTimer = MathF.Max(gearShiftTime, 1e-4f);
    }

    /// <summary>Writes a whole input frame (pedals, steering, handbrake, horn and indicator toggles).</summary>
    public void ApplyInput(in VehicleInputFrame frame)
    {
        var f = frame.Clamped();
        _pendingToggles |= f.Flags & ~VehicleInputFlags.Horn;
        throttleInput = f.Throttle;
        brakeInput = f.Brake;
        steerInput = f.Steer;
        handbrakeInput = f.Handbrake;
        hornInput = f.Has(VehicleInputFlags.Horn);
        if (f.Has(VehicleInputFlags.ToggleLeftIndicator))
        {
            indicatorsOn = indicatorsOn == 2 ? 0 : 2;
        }

        if (f.Has(VehicleInputFlags.ToggleRightIndicator))
        {
            indicatorsOn = indicatorsOn == 1 ? 0 : 1;
        }

        if (f.Has(VehicleInputFlags.ToggleHazards))
        {
            indicatorsOn = indicatorsOn == 3 ? 0 : 3;
        }

        if (f.Has(VehicleInputFlags.ToggleHeadlights))
        {
            lowBeamHeadLightsOn = !lowBeamHeadLightsOn;
        }
    }

    /// <summary>Puts the car at a pose at rest: velocities cleared, no gear change pending.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (Rigid is { } rb)
        {
            rb.SetPose(position, rotation);
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            _lastForwardSpeed = 0f;
            _forwardAccel = 0f;
        }
        else
        {
            Transform.SetPositionAndRotation(position, rotation);
        }

        foreach (var w in _wheels)
        {
            w.AngularSpeed = 0f;
        }
    }

    /// <summary>
    /// Builds a car from <paramref name="template"/> at a pose, the way the showroom and the play
    /// scenes place cars: optionally registered as the player's vehicle, controllable or not, with
    /// the engine running or not.
    /// </summary>
    public static VehicleController Spawn(Runtime runtime, VehicleTemplate template, Vector3 position, Quaternion rotation, bool registerAsPlayerVehicle, bool controllable, bool engineRunning)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(template);
        var car = runtime.Spawn(() =>
        {
            var built = template.Build(runtime);
            built.Transform.SetPositionAndRotation(position, rotation);
            built.canControl = controllable;
            built.engineRunning = engineRunning;
            return built;
        });
        if (registerAsPlayerVehicle)
        {
            VehicleRegistry.Instance.RegisterPlayerVehicle(car);
        }

        return car;
    }

    /// <summary>Finds the wheels below the car again (after adding or removing some).</summary>
    public void RefreshWheels()
    {
        var list = Object.GetComponentsInChildren<VehicleWheel>(includeInactive: true);
        _wheels = list.ToArray();
        _mounts = new Vector3[_wheels.Length];
        _rayDistance = new float[_wheels.Length];
    }

    // ---------------------------------------------------------------- lifecycle

    protected override void OnCreated()
    {
        _rigid = GetComponent<RigidBody>();
        _rigid?.Interpolation = RigidBodyInterpolation.Interpolate;
        RefreshWheels();
        Configure();
        VehicleRegistry.Instance.Add(this);
    }

    protected override void OnDestroyed()
    {
        if (VehicleRegistry.Exists)
        {
            VehicleRegistry.Instance.Remove(this);
        }
    }

    private void Configure()
    {
        var g = MathF.Abs(PhysicsSettings.Of(Runtime).Gravity.Y);
        _frontSpring = _handling.SpringRate(g, front: true);
        _rearSpring = _handling.SpringRate(g, front: false);
        _frontDamper = _handling.DamperRate(g, front: true);
        _rearDamper = _handling.DamperRate(g, front: false);
        _drivetrain = new VehicleDrivetrain(_handling);
        gearShiftTime = _handling.ShiftTime;
        if (_rigid != null)
        {
            _rigid.Mass = _handling.Mass;
            _rigid.CenterOfMass = _handling.CenterOfMass;
            _rigid.AngularDrag = _handling.AngularDrag;
            _rigid.LinearDrag = 0f;
        }

        if (!engineRunning)
        {
            _engineRpm = 0f;
        }
        else if (_engineRpm <= 0f)
        {
            _engineRpm = _handling.IdleRpm;
        }
    }

    protected override void OnPhysicsStep()
    {
        var rb = Rigid;
        if (rb == null)
        {
            return;
        }

        var dt = Clock.FixedDeltaTime;
        if (driver != null)
        {
            ApplyInput(driver.GetInput(this, _step));
        }

        _step++;
        LastInput = new VehicleInputFrame(throttleInput, brakeInput, steerInput, handbrakeInput, _pendingToggles | (hornInput ? VehicleInputFlags.Horn : VehicleInputFlags.None));
        _pendingToggles = VehicleInputFlags.None;
        InputStepped?.Invoke(this, LastInput);

        if (_shiftTimer > 0f)
        {
            _shiftTimer -= dt;
            if (_shiftTimer <= 1e-6f)
            {
                _shiftTimer = 0f;
                currentGear = _targetGear;
            }
        }

        if (rb.IsKinematic)
        {
            UpdateEngine(0f, 0f, dt);
            return;
        }

        Simulate(rb, dt);
    }

    protected override void OnFrame() => UpdateWheelVisuals(Clock.DeltaTime);

    // ---------------------------------------------------------------- the step

    private void Simulate(RigidBody rb, float dt)
    {
        var h = _handling;
        var gravity = PhysicsSettings.Of(Runtime).Gravity;
        var rot = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var velocity = rb.Velocity;
        var speedKmh = velocity.Length() * 3.6f;
        var forwardSpeed = Vector3.Dot(velocity, fwd);

        var pedals = ReadPedals(forwardSpeed, dt);
        fuelInput = engineRunning ? pedals.Drive : 0f;
        _brakePedal = pedals.Brake;

        // A stopped engine holds the car in gear once it is slow.
        var parkHold = !engineRunning && MathF.Abs(forwardSpeed) < 2f;

        // Speed-sensitive steering lock, then Ackermann per wheel.
        var lockAngle = h.MaxSteerAngle + ((h.HighSpeedSteerAngle - h.MaxSteerAngle) * MathUtil.Clamp01((speedKmh - 20f) / 100f));
        _steerAngle = pedals.Steer * lockAngle;

        var ground = SampleSuspension(rb, rot, up, fwd, gravity);
        ApplyAntiRoll();
        ApplySuspensionLoads(rb, up);

        // Smoothed over a few steps: a contact's jolt is not a launch.
        _forwardAccel += ((forwardSpeed - _lastForwardSpeed) / dt - _forwardAccel) * 0.3f;
        _lastForwardSpeed = forwardSpeed;

        var wheelSpeed = ground.DrivenGrounded > 0 ? ground.DrivenSpeed / ground.DrivenGrounded : forwardSpeed;
        var clutchIn = engineRunning && !NGear && !changingGear;
        var driveTotal = DriveEngine(wheelSpeed, forwardSpeed, clutchIn, dt);
        var hold = UpdateHold(forwardSpeed, driveTotal, Vector3.Dot(gravity, fwd) * h.Mass, ground.Grounded, dt);

        var tyres = new TyreStep
        {
            Up = up,
            Forward = fwd,
            WeightShare = h.Mass / Math.Max(ground.Grounded, 1),
            Dt = dt,
            DriveTotal = driveTotal,
            DrivenGrounded = ground.DrivenGrounded,
            ClutchIn = clutchIn,
            BrakePedal = pedals.Brake,
            Handbrake = pedals.Handbrake,
            ParkHold = parkHold,
            Hold = hold,
            Slide = pedals.Handbrake > 0.05f && speedKmh > HandbrakeSlideSpeed,
        };
        ApplyTyreForces(rb, gravity, tyres);

        // Air drag.
        if (speedKmh > 0.1f)
        {
            rb.AddForce(-velocity * velocity.Length() * h.Drag);
        }
    }

    /// <summary>
    /// The inputs as the pedals mean them in this gear (the automatic box picks the direction
    /// first; in its reverse the brake pedal drives and the accelerator brakes).
    /// </summary>
    private (float Drive, float Brake, float Steer, float Handbrake) ReadPedals(float forwardSpeed, float dt)
    {
        var throttle = Math.Clamp(throttleInput, 0f, 1f);
        var brake = Math.Clamp(brakeInput, 0f, 1f);
        var steer = Math.Clamp(steerInput, -1f, 1f);
        var handbrake = Math.Clamp(handbrakeInput, 0f, 1f);
        if (!canControl && driver == null && !externalInput)
        {
            // Nobody may drive it: whatever the controls left in the pedals does nothing.
            throttle = brake = steer = 0f;
        }

        var automatic = automaticGear && !semiAutomaticGear;
        if (automatic)
        {
            SelectDirection(throttle, brake, forwardSpeed, dt);
        }

        var inReverse = targetGear < 0;
        return automatic && inReverse ? (brake, throttle, steer, handbrake) : (throttle, brake, steer, handbrake);
    }

    /// <summary>Casts each wheel's ray and sets its contact, compression and spring load.</summary>
    private (int Grounded, int DrivenGrounded, float DrivenSpeed) SampleSuspension(RigidBody rb, Quaternion rot, Vector3 up, Vector3 fwd, Vector3 gravity)
    {
        var h = _handling;
        var world = Object.Scene.Physics;
        var pos = Transform.Position;
        var maxLoad = h.Mass * gravity.Length() * 2.5f;
        var front = new SuspensionStrut(h.SuspensionTravel, _frontSpring, _frontDamper, maxLoad);
        var rear = new SuspensionStrut(h.SuspensionTravel, _rearSpring, _rearDamper, maxLoad);
        var grounded = 0;
        var drivenGrounded = 0;
        var drivenSpeed = 0f;
        for (var i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            var mount = pos + Vector3.Transform(w.LocalMount, rot);
            _mounts[i] = mount;
            var reach = h.SuspensionTravel + w.Radius;
            w.StepRise = 0f;
            if (world.Raycast(mount, -up, reach, out var hit, wheelLayerMask, false))
            {
                var strut = w.IsFront ? front : rear;
                _rayDistance[i] = hit.Distance;
                var contact = strut.Compress(hit.Distance, w.Radius);
                w.Grounded = true;
                w.GroundCollider = hit.Collider;
                w.ContactPoint = hit.Point;
                w.ContactNormal = hit.Normal;
                w.SuspensionLength = contact.Length;
                w.Compression = contact.Compression;
                var wheelCentre = mount - (up * w.SuspensionLength);
                var springVelocity = Vector3.Dot(rb.GetPointVelocity(wheelCentre), up);
                w.Load = strut.Load(contact, springVelocity);
                grounded++;
                if (w.Driven)
                {
                    drivenGrounded++;
                    drivenSpeed += Vector3.Dot(rb.GetPointVelocity(hit.Point), fwd);
                }
            }
            else
            {
                w.Grounded = false;
                w.GroundCollider = null;
                w.SuspensionLength = h.SuspensionTravel;
                w.Compression = 0f;
                w.Load = 0f;
            }
        }

        return (grounded, drivenGrounded, drivenSpeed);
    }

    private void ApplySuspensionLoads(RigidBody rb, Vector3 up)
    {
        for (var i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            if (w.Grounded && w.Load > 0f)
            {
                rb.AddForceAtPosition(up * w.Load, _mounts[i] - (up * w.SuspensionLength));
            }
        }
    }

    /// <summary>
    /// Engine and gearbox for this step: the engine speed follows the wheels, the box shifts, and
    /// the drive force for all driven wheels together comes back.
    /// </summary>
    private float DriveEngine(float wheelSpeed, float forwardSpeed, bool clutchIn, float dt)
    {
        var train = _drivetrain;
        var wheelRpm = train.WheelRpm(wheelSpeed);

        // A cap above the design top speed (the nitro's) pushes harder and lets the top gear run on.
        var forwardCap = MathF.Min(maxspeed, currentMaxSpeed);
        var boost = train.Boost(currentGear, forwardCap);
        UpdateEngine(clutchIn ? train.ClutchedRpm(wheelRpm, currentGear, boost) : -1f, fuelInput, dt);
        if (automaticGear || semiAutomaticGear)
        {
            ShiftForwardGears(wheelRpm, fuelInput);
        }

        return train.DriveForce(clutchIn, _engineRpm, fuelInput, currentGear, boost, forwardSpeed, forwardCap, maxReverseSpeed);
    }

    /// <summary>Steers the wheels and applies each touching tyre's force; wheels in the air spin down.</summary>
    private void ApplyTyreForces(RigidBody rb, Vector3 gravity, in TyreStep step)
    {
        var h = _handling;
        var up = step.Up;
        var fwd = step.Forward;
        var com = rb.WorldCenterOfMass;
        var share = step.WeightShare;
        var stick = StickShare * share / step.Dt;
        var wheelbase = MathF.Max(h.FrontAxle - h.RearAxle, 0.2f);

        // Wheels that hold take the whole car's weight along the slope between them, not just their
        // own share: a handbrake on the rear axle holds the car, rather than half of it.
        var grounded = 0;
        var holders = 0;
        foreach (var w in _wheels)
        {
            if (w.Grounded)
            {
                grounded++;
                if (TyreForces.Holds(w.IsFront, step.BrakePedal, step.Handbrake, step.ParkHold || step.Hold))
                {
                    holders++;
                }
            }
        }

        var holdScale = holders > 0 ? (float)grounded / holders : 1f;

        // The tyres push part way up the body (TyreForceLift), so the springs see only the rest of
        // the pitch a launch or a stop puts on the axles; their grip gets the missing share back:
        // a rear-drive car squats onto its driven wheels as it launches.
        var pitchShare = grounded == 4 ? h.Mass * _forwardAccel * Vector3.Dot(com - Transform.Position, up) * TyreForceLift / (wheelbase * 2f) : 0f;
        for (var i = 0; i < _wheels.Length; i++)
        {
            var w = _wheels[i];
            w.SteerAngle = w.Steers ? AckermannAngle(_steerAngle, w.IsLeft, wheelbase, h.HalfTrack) : 0f;
            if (!w.Grounded)
            {
                w.LateralSlip = 0f;
                w.Sliding = false;
                continue;
            }

            var n = w.ContactNormal;
            var wheelForward = w.SteerAngle == 0f ? fwd : Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, w.SteerAngle * MathUtil.Deg2Rad));
            var along = wheelForward - (n * Vector3.Dot(wheelForward, n));
            if (along.LengthSquared() < 1e-8f)
            {
                continue;
            }

            along = Vector3.Normalize(along);
            var side = Vector3.Cross(n, along);
            var contactVelocity = rb.GetPointVelocity(w.ContactPoint);
            if (w.GroundCollider?.AttachedRigidBody is { } ground)
            {
                contactVelocity -= ground.GetPointVelocity(w.ContactPoint);
            }

            var vLong = Vector3.Dot(contactVelocity, along);
            var vLat = Vector3.Dot(contactVelocity, side);
            w.LateralSlip = vLat;

            // The strut pushes along the body's up; where that leans off the road's normal (the car
            // pitched or rolled on its springs) the tyre takes the sideways part, as a real one would
            // without creeping.
            var strut = up * w.Load;
            var weight = gravity * share;
            var engineBraking = w.Driven && step.ClutchIn && fuelInput < 0.05f;
            var holds = TyreForces.Holds(w.IsFront, step.BrakePedal, step.Handbrake, step.ParkHold || step.Hold);
            var drive = VehicleDrivetrain.WheelShare(step.DriveTotal, w.Driven, step.DrivenGrounded);

            // A kerb or wheel stop ahead resists like a brake that the edge, not the tyre, holds.
            w.StepRise = StepAhead(i, along, up, MathF.Abs(vLong) > 0.05f ? vLong : drive);
            var climb = SuspensionStrut.StepResistance(w.Load, w.StepRise, w.Radius * SuspensionStrut.StepProbe);
            var force = TyreForces.Solve(new TyrePatch
            {
                AlongVelocity = vLong,
                SideVelocity = vLat,
                Stick = stick,
                AlongStick = holds ? stick * holdScale : stick,
                WeightAlong = Vector3.Dot(weight, along) * (holds ? holdScale : 1f),
                WeightSide = Vector3.Dot(weight, side),
                StrutAlong = Vector3.Dot(strut, along),
                StrutSide = Vector3.Dot(strut, side),
                Drive = drive,
                Resist = TyreForces.Resistance(h, w.Load, w.IsFront, step.Hold ? 1f : step.BrakePedal, step.Handbrake, engineBraking, step.ParkHold) + climb,
                Holding = holds,
                Grip = TyreForces.Grip(h, MathF.Max(w.Load + (w.IsFront ? -pitchShare : pitchShare), 0f), w.IsFront, step.Slide) + climb,
            });
            w.Sliding = force.Sliding;

            // Tyre forces act part way up towards the centre of mass, so cornering leans the car less.
            var lift = Vector3.Dot(com - w.ContactPoint, n) * TyreForceLift;
            var at = w.ContactPoint + (n * lift);
            rb.AddForceAtPosition((along * force.Longitudinal) + (side * force.Lateral), at);

            var locked = !w.IsFront && step.Handbrake > 0.5f;
            w.AngularSpeed = locked ? 0f : vLong / w.Radius;
        }

        foreach (var w in _wheels)
        {
            if (!w.Grounded)
            {
                // A wheel in the air keeps turning, slowing a little.
                w.AngularSpeed *= MathF.Max(0f, 1f - (0.5f * step.Dt));
            }
        }
    }

    /// <summary>
    /// The step wheel <paramref name="i"/> is about to climb, moving (or pushed) along
    /// <paramref name="along"/> with the sign of <paramref name="heading"/>: a second ray a little
    /// ahead of the first finds the ground there, and only a rise steeper than the road it lands on counts.
    /// </summary>
    private float StepAhead(int i, Vector3 along, Vector3 up, float heading)
    {
        if (heading == 0f)
        {
            return 0f;
        }

        var w = _wheels[i];
        var run = w.Radius * SuspensionStrut.StepProbe;
        var probe = _mounts[i] + (along * (MathF.Sign(heading) * run));
        if (!Object.Scene.Physics.Raycast(probe, -up, _handling.SuspensionTravel + w.Radius, out var hit, wheelLayerMask, false))
        {
            return 0f;
        }

        return SuspensionStrut.StepRise(_rayDistance[i] - hit.Distance, run, Vector3.Dot(hit.Normal, w.ContactNormal), w.Radius);
    }

    /// <summary>
    /// Hill hold: once the car stands with no drive pedal, the brakes keep it there on any slope
    /// until the drive can pull away (or a second after the pedal came on), or something shoves it.
    /// </summary>
    private bool UpdateHold(float forwardSpeed, float driveTotal, float weightAlong, int grounded, float dt)
    {
        if (!engineRunning || grounded < 3 || MathF.Abs(forwardSpeed) > HoldBreakSpeed)
        {
            _held = false;
            _hillStart = 0f;
            return false;
        }

        var pedal = fuelInput > TyreForces.Released;
        if (!pedal)
        {
            _hillStart = 0f;
            if (MathF.Abs(forwardSpeed) < HoldSpeed)
            {
                _held = true;
            }

            return _held;
        }

        if (_held)
        {
            // Let go once the drive beats the slope's pull against it, or the wait is over.
            _hillStart += dt;
            var against = driveTotal >= 0f ? -weightAlong : weightAlong;
            if (MathF.Abs(driveTotal) > against || _hillStart >= HillStartTime)
            {
                _held = false;
                _hillStart = 0f;
            }
        }

        return _held;
    }

    /// <summary>Automatic direction: brake held at a standstill selects reverse, accelerator held there selects first.</summary>
    private void SelectDirection(float throttle, float brake, float forwardSpeed, float dt)
    {
        if (changingGear)
        {
            _reverseHold = 0f;
            return;
        }

        var standing = MathF.Abs(forwardSpeed) < SelectSpeed;
        if (currentGear >= 0)
        {
            if (standing && brake > 0.1f && throttle < 0.1f)
            {
                _reverseHold += dt;
                if (_reverseHold >= reverseEngageDelay - 1e-6f)
                {
                    _reverseHold = 0f;
                    ChangeGear(-1);
                }
            }
            else
            {
                _reverseHold = 0f;
            }
        }
        else
        {
            _reverseHold = 0f;
            if (standing && throttle > 0.1f && brake < 0.1f)
            {
                ChangeGear(0);
            }
        }
    }

    /// <summary>Shifts up near the redline and down when the engine would lug.</summary>
    private void ShiftForwardGears(float wheelRpm, float fuel)
    {
        if (changingGear || NGear || currentGear < 0 || !engineRunning)
        {
            return;
        }

        var gear = _drivetrain.ShiftFor(currentGear, wheelRpm, fuel);
        if (gear != currentGear)
        {
            ChangeGear(gear);
        }
    }

    /// <summary>Moves the engine speed towards what the wheels (or, declutched, the pedal) ask for.</summary>
    private void UpdateEngine(float clutchedRpm, float fuel, float dt)
    {
        var target = _drivetrain.EngineTarget(engineRunning, clutchedRpm, fuel, currentGear);
        _engineRpm = MathUtil.Damp(_engineRpm, target, 12f, dt);
    }

    private void ApplyAntiRoll()
    {
        var rate = _handling.AntiRoll * _handling.SuspensionTravel;
        for (var i = 0; i < _wheels.Length; i++)
        {
            var left = _wheels[i];
            if (!left.IsLeft)
            {
                continue;
            }

            for (var j = 0; j < _wheels.Length; j++)
            {
                var right = _wheels[j];
                if (right.IsLeft || right.IsFront != left.IsFront)
                {
                    continue;
                }

                var transfer = SuspensionStrut.AntiRollTransfer(left.Compression, right.Compression, rate);
                if (left.Grounded)
                {
                    left.Load = MathF.Max(0f, left.Load + transfer);
                }

                if (right.Grounded)
                {
                    right.Load = MathF.Max(0f, right.Load - transfer);
                }

                break;
            }
        }
    }

    /// <summary>The inner wheel turns tighter than the outer so both roll round the same centre.</summary>
    private static float AckermannAngle(float angle, bool isLeft, float wheelbase, float halfTrack)
    {
        if (MathF.Abs(angle) < 0.01f)
        {
            return angle;
        }

        var radius = wheelbase / MathF.Tan(MathF.Abs(angle) * MathUtil.Deg2Rad);
        var inner = (angle > 0) != isLeft;
        var r = inner ? radius - halfTrack : radius + halfTrack;
        return MathF.CopySign(MathF.Atan(wheelbase / MathF.Max(r, 0.1f)) * MathUtil.Rad2Deg, angle);
    }

    // ---------------------------------------------------------------- visuals

    private void UpdateWheelVisuals(float dt)
    {
        var travel = _handling.SuspensionTravel;
        foreach (var w in _wheels)
        {
            var centre = w.LocalMount - new Vector3(0f, w.Grounded ? w.SuspensionLength : travel, 0f);
            w.Transform.LocalPosition = centre;
            w.Transform.LocalRotation = w.SteerAngle == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * MathUtil.Deg2Rad);
            w.SpinAngle = MathUtil.Wrap360(w.SpinAngle + (w.AngularSpeed * dt * MathUtil.Rad2Deg));
            if (w.Spinner != null && w.Spinner != w.Transform)
            {
                w.Spinner.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle * MathUtil.Deg2Rad);
            }
        }
    }

    /// <summary>What every tyre shares in one step.</summary>
    private readonly record struct TyreStep
    {
        public Vector3 Up { get; init; }

        public Vector3 Forward { get; init; }

        /// <summary>Each grounded wheel's share of the car's mass.</summary>
        public float WeightShare { get; init; }

        public float Dt { get; init; }

        public float DriveTotal { get; init; }

        public int DrivenGrounded { get; init; }

        public bool ClutchIn { get; init; }

        public float BrakePedal { get; init; }

        public float Handbrake { get; init; }

        public bool ParkHold { get; init; }

        /// <summary>Hill hold: the car stands with no drive pedal, every brake keeps it there.</summary>
        public bool Hold { get; init; }

        /// <summary>The handbrake slides the rear at this speed.</summary>
        public bool Slide { get; init; }
    }
}
