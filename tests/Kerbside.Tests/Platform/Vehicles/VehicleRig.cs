using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Platform.Vehicles;

/// <summary>
/// A fresh headless game with a big flat static ground at y = 0 (1.2 km across, 4 km along Z), stepped 1/60 s a frame, with a
/// physics step of the test's choosing, and helpers to place a catalog car and drive it.
/// </summary>
public sealed class VehicleRig : IDisposable
{
    /// <summary>Every catalogue car's index, for tables run over all six.</summary>
    public static TheoryData<int> EachCar()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < VehicleCatalog.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    public const float Frame = 1f / 60f;

    public VehicleRig(float fixedStep = 0.02f)
    {
        Runtime = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        Runtime.MakeCurrent();
        Runtime.Clock.FixedDeltaTime = fixedStep;
        var ground = Runtime.CreateObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(1200f, 1f, 4000f);
        box.Center = new Vector3(0f, -0.5f, 0f);
    }

    public Runtime Runtime { get; }

    /// <summary>
    /// Adds a static slab rising along +Z at <paramref name="grade"/> (rise over run) from
    /// z = <paramref name="fromZ"/>, wide and long; the pose a car sits on it facing uphill at
    /// <paramref name="alongZ"/> metres up the slab comes back.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) Slope(float grade, float fromZ = 20f, float alongZ = 20f)
    {
        var pitch = MathF.Atan(grade);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitch);
        var slab = Runtime.CreateObject("Slope");
        slab.Transform.SetPositionAndRotation(new Vector3(0f, 0f, fromZ), rotation);
        var box = slab.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 200f);
        box.Center = new Vector3(0f, -0.5f, 100f);
        var onSlab = new Vector3(0f, 0.02f, alongZ);
        return (new Vector3(0f, 0f, fromZ) + Vector3.Transform(onSlab, rotation), rotation);
    }

    /// <summary>Places catalog car <paramref name="index"/> on the ground (wheels touching), facing +Z, as the player's car.</summary>
    public VehicleController Car(int index = VehicleCatalog.Mustang, Vector3? position = null, float yaw = 0f)
    {
        var car = VehicleController.Spawn(Runtime, VehicleCatalog.Templates[index], position ?? Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f), true, true, true);
        return car;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(Frame);
        }
    }

    public void Run(float seconds, Action? eachFrame = null)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            eachFrame?.Invoke();
            Runtime.Step(Frame);
        }
    }

    /// <summary>Holds the given pedals and steering for <paramref name="seconds"/>.</summary>
    public void Drive(VehicleController car, float seconds, float throttle = 0f, float brake = 0f, float steer = 0f, float handbrake = 0f) =>
        Run(seconds, () =>
        {
            car.throttleInput = throttle;
            car.brakeInput = brake;
            car.steerInput = steer;
            car.handbrakeInput = handbrake;
        });

    /// <summary>Steps until the condition holds; the seconds taken, or -1 after <paramref name="limit"/> seconds.</summary>
    public float RunUntil(Func<bool> done, float limit, Action? eachFrame = null)
    {
        var frames = (int)MathF.Round(limit / Frame);
        for (var i = 1; i <= frames; i++)
        {
            eachFrame?.Invoke();
            Runtime.Step(Frame);
            if (done())
            {
                return i * Frame;
            }
        }

        return -1f;
    }

    public void Dispose() => Runtime.Dispose();
}
