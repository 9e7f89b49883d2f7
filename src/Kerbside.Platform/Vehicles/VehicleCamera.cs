using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Mathematics;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// Chase camera: stays <see cref="TPSDistance"/> behind and <see cref="TPSHeight"/> above the car,
/// pitched down by <see cref="TPSPitch"/> degrees, swinging round after the car's heading with a
/// little lag and leading a little in the direction of travel. It moves in the after-frame pass,
/// once the car has moved, and keeps the car's drawn (interpolated) position rigidly (only the swing
/// and the lead are smoothed), so the car never shakes on screen. The engine camera is on a child object; while a
/// <see cref="VehicleCameraOrbit"/> on the same object is enabled, the orbit drives instead.
/// The camera key (C) cycles chase, near and top views.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    private float _yaw;
    private Vector3 _lead;
    private bool _placed;
    private Transform? _lastTarget;
    private VehicleCameraOrbit? _orbit;
    private Camera? _camera;

    /// <summary>The car followed; when unset, the registry's active player vehicle.</summary>
    public Transform? playerCar;

    public float TPSDistance = 7.5f;

    /// <summary>Ground kept round the car and the framed point in the overhead view, metres.</summary>
    private const float FrameMargin = 5f;

    public float TPSHeight = 2.8f;

    /// <summary>Downward pitch of the view in degrees.</summary>
    public float TPSPitch = 14f;

    /// <summary>How quickly the camera swings round behind a turning car (per second).</summary>
    public float rotationSharpness = 5f;

    /// <summary>Seconds of velocity the camera leads by, and the most it leads, in metres.</summary>
    public float lookAhead = 0.08f;

    public float maxLookAhead = 2.5f;

    public VehicleCameraView view = VehicleCameraView.Chase;

    /// <summary>A point the overhead view keeps in frame with the car (a level's target bay); none when null.</summary>
    public Vector3? alsoFrame;

    /// <summary>The C key cycles the views.</summary>
    public bool cycleWithKey = true;

    /// <summary>The engine camera on the child object.</summary>
    public Camera? Camera => _camera.Exists() ? _camera : _camera = GetComponentInChildren<Camera>(includeInactive: true);

    /// <summary>The car followed this frame, if any.</summary>
    public Transform? Target
    {
        get
        {
            if (playerCar.Exists())
            {
                return playerCar;
            }

            var active = VehicleRegistry.Exists ? VehicleRegistry.Instance.ActivePlayerVehicle : null;
            return active?.Transform;
        }
    }

    /// <summary>Makes a camera rig: an object with this component (and a disabled orbit) and a child "Camera" with the engine camera.</summary>
    public static VehicleCamera Create(Runtime runtime, string name = "ChaseCamera", SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Spawn(() =>
        {
            var rig = runtime.CreateObject(name, parent);
            var chase = rig.AddComponent<VehicleCamera>();
            var orbit = rig.AddComponent<VehicleCameraOrbit>();
            orbit.Enabled = false;
            var cam = runtime.CreateObject("Camera", rig).AddComponent<Camera>();
            cam.FieldOfView = 60f;
            cam.NearClip = 0.2f;
            cam.FarClip = 800f;
            return chase;
        });
    }

    /// <summary>Puts the camera straight behind its target now, without the swing.</summary>
    public void SnapToTarget()
    {
        _placed = false;
        Follow(0f);
    }

    protected override void OnStarted() => _orbit = GetComponent<VehicleCameraOrbit>();

    protected override void OnFrame()
    {
        if (cycleWithKey && Runtime.Input.Controls.Actions.Pressed(Runtime.Input, InputAction.Camera) && Runtime.GetSystem<UiSystem>()?.IsTyping != true)
        {
            view = (VehicleCameraView)(((int)view + 1) % 3);
        }
    }

    protected override void OnAfterFrame()
    {
        if (_orbit.Exists() && _orbit!.IsActiveAndEnabled)
        {
            _placed = false;
            return;
        }

        Follow(Clock.FrameDeltaTime);
    }

    private void Follow(float dt)
    {
        var target = Target;
        if (target == null)
        {
            return;
        }

        if (target != _lastTarget)
        {
            _lastTarget = target;
            _placed = false;
        }

        // The car is drawn at its interpolated pose: follow that one, or it shakes against the view.
        var body = target.Object.GetComponent<RigidBody>();
        var carPosition = body != null ? body.InterpolatedPosition : target.Position;
        var carForward = body != null ? Vector3.Transform(Vector3.UnitZ, body.InterpolatedRotation) : target.Forward;
        var flat = new Vector2(carForward.X, carForward.Z);
        var heading = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Y) * MathUtil.Rad2Deg : _yaw;
        var velocity = body?.Velocity ?? Vector3.Zero;
        var lead = velocity * lookAhead;
        if (lead.LengthSquared() > maxLookAhead * maxLookAhead)
        {
            lead = Vector3.Normalize(lead) * maxLookAhead;
        }

        lead.Y = 0f;
        if (!_placed)
        {
            _yaw = heading;
            _lead = lead;
            _placed = true;
        }
        else
        {
            var k = 1f - MathF.Exp(-rotationSharpness * dt);
            _yaw += MathUtil.Wrap180(heading - _yaw) * k;
            _lead = MathUtil.Damp(_lead, lead, 3f, dt);
        }

        float distance, height, pitch;
        switch (view)
        {
            case VehicleCameraView.Near:
                distance = TPSDistance * 0.6f;
                height = TPSHeight * 0.65f;
                pitch = TPSPitch;
                break;
            case VehicleCameraView.Top:
                distance = 3f;
                height = 16f;
                pitch = 78f;
                break;
            default:
                distance = TPSDistance;
                height = TPSHeight;
                pitch = TPSPitch;
                break;
        }

        var yawRad = _yaw * MathUtil.Deg2Rad;
        var back = new Vector3(MathF.Sin(yawRad), 0f, MathF.Cos(yawRad));
        var position = carPosition + _lead - (back * distance) + (Vector3.UnitY * height);
        if (view == VehicleCameraView.Top && alsoFrame is { } other)
        {
            // Over the middle of the two, high enough that both fit the narrower field with a margin,
            // aimed so the view's centre falls on that middle.
            var centre = (carPosition + other) * 0.5f;
            var span = new Vector2(other.X - carPosition.X, other.Z - carPosition.Z).Length();
            var fov = (Camera?.FieldOfView ?? 60f) * MathUtil.Deg2Rad;
            height = MathF.Max(height, ((span * 0.5f) + FrameMargin) / MathF.Tan(fov * 0.5f));
            position = centre - (back * (height / MathF.Tan(pitch * MathUtil.Deg2Rad))) + (Vector3.UnitY * height);
        }
        Transform.SetPositionAndRotation(position, MathUtil.Euler(pitch, _yaw, 0f));
    }
}
