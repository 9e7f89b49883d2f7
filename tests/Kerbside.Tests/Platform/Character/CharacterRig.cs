/*
 * Sets up a small physics world in which character tests run without a window. The constructor
 * makes the runtime current, lays the ground and spawns a kinematic capsule character wired to an
 * orbit camera. Tests then add blocks or parked cars, press keys through Hold and move time on
 * with Step, which Hold also uses. The rig owns the runtime, so disposing the rig ends it.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Platform.Character;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Platform.Character;

/// <summary>
/// A headless game with flat ground whose top is at y = 0 and an on-foot character standing at
/// the origin facing +Z, with its orbit camera behind it; helpers add kerbs, walls and cars.
/// </summary>
internal sealed class CharacterRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public CharacterRig(Vector3? at = null)
    {
        Rt = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        Rt.MakeCurrent();
        // Centred at -0.5 and 1 thick, the slab has its top at -0.5 + 0.5 = 0.
        Block("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        (Character, Motor, Controller, Camera) = Rt.Spawn(() =>
        {
            var o = Rt.CreateObject("ThirdPerson");
            o.Layer = 6;
            o.Transform.Position = at ?? Vector3.Zero;
            var body = o.AddComponent<RigidBody>();
            body.IsKinematic = true;
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 1.8f;
            // Half of the 1.8 height, so the capsule spans y = 0 to 1.8 and the transform's
            // position is at the feet.
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            var motor = o.AddComponent<CharacterMotor>();
            var controller = o.AddComponent<ThirdPersonController>();
            var cam = Rt.CreateObject("PlayerCamera");
            cam.AddComponent<Kerbside.Engine.Rendering.Camera>();
            var orbit = cam.AddComponent<OrbitCamera>();
            orbit.target = o.Transform;
            controller.orbit = orbit;
            return (o, motor, controller, orbit);
        });
    }

    public Runtime Rt { get; }

    public SceneObject Character { get; }

    public CharacterMotor Motor { get; }

    public ThirdPersonController Controller { get; }

    public OrbitCamera Camera { get; }

    public Vector3 Position => Character.Transform.Position;

    /// <summary>
    /// The centre is the middle of the box, not its base: a kerb 0.2 high on the ground needs y =
    /// 0.1.
    /// </summary>
    public BoxCollider Block(string name, Vector3 center, Vector3 size, int layer = 0)
    {
        var o = Rt.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A parked catalog car (controller off, body kinematic) at a pose.</summary>
    public VehicleController ParkedCar(Vector3 position, float yaw = 0f)
    {
        // Yaw comes in degrees and is turned into radians here, so 90 becomes pi / 2.
        var car = VehicleController.Spawn(Rt, VehicleCatalog.Templates[0], position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f), false, true, false);
        car.Enabled = false;
        car.Rigid!.IsKinematic = true;
        return car;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Rt.Step(Frame);
        }
    }

    /// <summary>Holds <paramref name="key"/> for <paramref name="seconds"/>, then lets go.</summary>
    public void Hold(Kerbside.Engine.Input.Key key, float seconds)
    {
        Rt.Input.SetKey(key, true);
        // Rounds to whole frames: 0.5 s gives 30. Less than half a frame gives 0.
        Step((int)MathF.Round(seconds / Frame));
        Rt.Input.SetKey(key, false);
        // One more frame runs with the key up, so a hold lasts a frame longer than asked.
        Step();
    }

    public void Dispose() => Rt.Dispose();
}
