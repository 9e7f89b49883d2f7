/*
 * Holds the fixed data for the drivable cars and hands it out by showroom index or by name. The
 * whole table is built once, when the class is initialised, and nothing here changes it
 * afterwards. Create writes out each car as a name, handling numbers, a body style and a paint
 * index, and calls Handling for the wheel layout before overriding the rest. Templates keeps the
 * result, and Names, Count, Get and Find all read from it, so list order is the one thing they
 * share with the index constants. A failed lookup gives null, which callers must handle.
 */
using System.Collections.Immutable;
using System.Numerics;
using Kerbside.Engine.Rendering;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// The showroom's car templates in showroom order: 0 Mustang, 1 Sport, 2 Jeep, 3 Nissan, 4 M4,
/// 5 Pickup. Immutable and shared; the cars built from it are each their own.
/// <para>Each template's paint index is the numbered child of its "Model" that carries the body
/// renderer: Mustang 1, Sport 0, Jeep 0, Nissan 0, M4 2, Pickup 0.</para>
/// </summary>
public static class VehicleCatalog
{
    /// <summary>
    /// Each constant is the position of its car in the list Create returns; nothing checks the
    /// match, so reordering that list means renumbering here too. Otherwise Get(Jeep), which reads
    /// Templates[2], would quietly return a different car. Constants are also copied into the
    /// assemblies that use them, so those need rebuilding after a renumbering.
    /// </summary>
    public const int Mustang = 0;
    public const int Sport = 1;
    public const int Jeep = 2;
    public const int Nissan = 3;
    public const int M4 = 4;
    /// <summary>
    /// The last index, equal to Count - 1. A car appended after the Pickup would take 6 and leave
    /// the existing indices as they are, while one inserted earlier shifts all that follow it.
    /// </summary>
    public const int Pickup = 5;

    /// <summary>
    /// Must stay above Names: static initialisers run in textual order, and Names reads this array.
    /// If Create throws, the failure reaches the first user as a TypeInitializationException, and
    /// the class stays unusable for the rest of the process.
    /// </summary>
    public static ImmutableArray<VehicleTemplate> Templates { get; } = Create();

    /// <summary>
    /// Copied out of Templates once at start-up, so Names[i] belongs to Templates[i] and reading it
    /// does no further work. Placed above Templates it would enumerate an uninitialised array and
    /// throw.
    /// </summary>
    public static ImmutableArray<string> Names { get; } = [.. Templates.Select(t => t.Name)];

    /// <summary>
    /// Read from the array, so it follows the list when a car is added; valid indices run from 0 to
    /// Count - 1.
    /// </summary>
    public static int Count => Templates.Length;

    /// <summary>The template at a showroom index, or null outside the list.</summary>
    public static VehicleTemplate? Get(int index) => index >= 0 && index < Templates.Length ? Templates[index] : null;

    /// <summary>
    /// Looks a template up by its exact name, where Get takes an index. The scan is linear, which
    /// is cheap for six entries.
    /// </summary>
    public static VehicleTemplate? Find(string name)
    {
        foreach (var t in Templates)
        {
            // String equality here is ordinal and case-sensitive: "Jeep" finds the template at
            // index 2, while "jeep" or "Jeep " matches nothing. The first match wins, so a second
            // car given the same name could be reached only by index.
            if (t.Name == name)
            {
                return t;
            }
        }

        // An unknown or null name ends here, because none of the templates has a null name.
        return null;
    }

    /// <summary>
    /// Handling fills in the wheel layout, then "with" copies that record and overrides the listed
    /// values; anything not listed, such as the Mustang's DampingRatio, keeps the VehicleHandling
    /// default. Width is written twice per car and both must agree. For the Mustang, HalfTrack is
    /// 0.96 - 0.135 + 0.02 = 0.845, putting the tyre's outer face at 0.98, just 0.02 outside the
    /// 0.96 body side. Axles are offsets along the car's forward axis, so 1.45 and -1.35 give a
    /// wheelbase of 2.8. GearRatios starts at first gear, which the controller numbers 0, and its
    /// length sets the gear count.
    /// </summary>
    private static ImmutableArray<VehicleTemplate> Create() =>
    [
        new("Mustang", Handling(width: 1.92f, radius: 0.36f, wheelWidth: 0.27f, front: 1.45f, rear: -1.35f) with
        {
            Mass = 1650f,
            CenterOfMass = new Vector3(0f, 0.48f, 0.1f),
            PeakTorque = 540f,
            MaxRpm = 6500f,
            GearRatios = [3.0f, 1.95f, 1.4f, 1.08f, 0.85f],
            TopSpeed = 200f,
            Drive = DriveType.RearWheels,
            Grip = 1.0f,
            BrakeForce = 17000f,
            SuspensionTravel = 0.26f,
            AntiRoll = 14000f,
            Drag = 0.4f,
        },
        new VehicleStyle
        {
            Kind = VehicleBodyKind.MuscleCoupe,
            Length = 4.75f,
            Width = 1.92f,
            SillHeight = 0.3f,
            BeltHeight = 0.9f,
            RoofHeight = 1.32f,
            CabinFront = 0.2f,
            CabinRear = -1.45f,
            WindscreenRake = 0.62f,
            RearRake = 0.85f,
            RoofInset = 0.16f,
            NoseDrop = 0.1f,
            Paint = new Color(0.74f, 0.07f, 0.06f),
            UpperPaint = new Color(0.74f, 0.07f, 0.06f),
            Accent = new Color(0.94f, 0.94f, 0.92f),
            Rim = new Color(0.12f, 0.12f, 0.13f),
        },
        1),

        new("Sport", Handling(width: 1.98f, radius: 0.34f, wheelWidth: 0.3f, front: 1.38f, rear: -1.3f) with
        {
            Mass = 1350f,
            CenterOfMass = new Vector3(0f, 0.38f, -0.1f),
            PeakTorque = 560f,
            MaxRpm = 8000f,
            GearRatios = [3.2f, 2.2f, 1.65f, 1.3f, 1.05f, 0.86f],
            TopSpeed = 220f,
            Drive = DriveType.RearWheels,
            Grip = 1.18f,
            BrakeForce = 16500f,
            SuspensionTravel = 0.2f,
            DampingRatio = 0.7f,
            AntiRoll = 16000f,
            Drag = 0.32f,
            HighSpeedSteerAngle = 8f,
        },
        new VehicleStyle
        {
            Kind = VehicleBodyKind.Supercar,
            Length = 4.5f,
            Width = 1.98f,
            SillHeight = 0.22f,
            BeltHeight = 0.74f,
            RoofHeight = 1.12f,
            CabinFront = 0.75f,
            CabinRear = -0.95f,
            WindscreenRake = 0.85f,
            RearRake = 0.5f,
            RoofInset = 0.24f,
            NoseDrop = 0.24f,
            Paint = new Color(0.96f, 0.7f, 0.04f),
            UpperPaint = new Color(0.96f, 0.7f, 0.04f),
            Accent = new Color(0.08f, 0.08f, 0.09f),
            Rim = new Color(0.2f, 0.2f, 0.22f),
        },
        0),

        new("Jeep", Handling(width: 1.92f, radius: 0.43f, wheelWidth: 0.32f, front: 1.38f, rear: -1.3f) with
        {
            Mass = 1900f,
            CenterOfMass = new Vector3(0f, 0.62f, 0.05f),
            // Off-road tyres and a lazy engine: it corners near 0.75 g and takes eight seconds to 100.
            PeakTorque = 350f,
            MaxRpm = 5600f,
            GearRatios = [3.6f, 2.2f, 1.5f, 1.1f, 0.85f],
            TopSpeed = 165f,
            Drive = DriveType.AllWheels,
            Grip = 0.89f,
            BrakeForce = 19500f,
            SuspensionTravel = 0.34f,
            DampingRatio = 0.55f,
            AntiRoll = 16000f,
            Drag = 0.6f,
            MaxSteerAngle = 36f,
            HighSpeedSteerAngle = 10f,
        },
        new VehicleStyle
        {
            Kind = VehicleBodyKind.OffRoader,
            Length = 4.25f,
            Width = 1.92f,
            SillHeight = 0.55f,
            BeltHeight = 1.22f,
            RoofHeight = 1.88f,
            CabinFront = 0.4f,
            CabinRear = -1.9f,
            WindscreenRake = 0.16f,
            RearRake = 0.02f,
            RoofInset = 0.05f,
            NoseDrop = 0.05f,
            Paint = new Color(0.32f, 0.37f, 0.2f),
            UpperPaint = new Color(0.32f, 0.37f, 0.2f),
            Accent = new Color(0.6f, 0.6f, 0.58f),
            Rim = new Color(0.22f, 0.22f, 0.2f),
        },
        0),

        new("Nissan", Handling(width: 1.9f, radius: 0.35f, wheelWidth: 0.28f, front: 1.4f, rear: -1.35f) with
        {
            Mass = 1550f,
            CenterOfMass = new Vector3(0f, 0.45f, 0.05f),
            PeakTorque = 520f,
            MaxRpm = 7200f,
            GearRatios = [3.3f, 2.1f, 1.5f, 1.15f, 0.93f, 0.78f],
            TopSpeed = 210f,
            Drive = DriveType.AllWheels,
            Grip = 1.1f,
            BrakeForce = 17500f,
            SuspensionTravel = 0.25f,
            AntiRoll = 15000f,
            Drag = 0.36f,
        },
        new VehicleStyle
        {
            Kind = VehicleBodyKind.GtSaloon,
            Length = 4.65f,
            Width = 1.9f,
            SillHeight = 0.28f,
            BeltHeight = 0.9f,
            RoofHeight = 1.36f,
            CabinFront = 0.45f,
            CabinRear = -1.25f,
            WindscreenRake = 0.66f,
            RearRake = 0.55f,
            RoofInset = 0.15f,
            NoseDrop = 0.18f,
            Paint = new Color(0.3f, 0.1f, 0.42f),
            UpperPaint = new Color(0.3f, 0.1f, 0.42f),
            Accent = new Color(0.8f, 0.8f, 0.82f),
            Rim = new Color(0.8f, 0.8f, 0.82f),
        },
        0),

        new("M4", Handling(width: 1.9f, radius: 0.355f, wheelWidth: 0.28f, front: 1.45f, rear: -1.38f) with
        {
            Mass = 1600f,
            CenterOfMass = new Vector3(0f, 0.45f, 0.05f),
            PeakTorque = 550f,
            MaxRpm = 7300f,
            GearRatios = [3.1f, 2.1f, 1.55f, 1.2f, 0.98f, 0.82f],
            TopSpeed = 215f,
            Drive = DriveType.RearWheels,
            Grip = 1.12f,
            BrakeForce = 18000f,
            SuspensionTravel = 0.25f,
            AntiRoll = 15000f,
            Drag = 0.36f,
        },
        new VehicleStyle
        {
            Kind = VehicleBodyKind.SportsSaloon,
            Length = 4.78f,
            Width = 1.9f,
            SillHeight = 0.28f,
            BeltHeight = 0.92f,
            RoofHeight = 1.4f,
            CabinFront = 0.5f,
            CabinRear = -1.35f,
            WindscreenRake = 0.62f,
            RearRake = 0.5f,
            RoofInset = 0.14f,
            NoseDrop = 0.16f,
            Paint = new Color(0.08f, 0.28f, 0.72f),
            UpperPaint = new Color(0.08f, 0.28f, 0.72f),
            Accent = new Color(0.85f, 0.86f, 0.88f),
            Rim = new Color(0.3f, 0.3f, 0.33f),
        },
        2),

        new("Pickup", Handling(width: 2.0f, radius: 0.41f, wheelWidth: 0.3f, front: 1.75f, rear: -1.6f) with
        {
            Mass = 2100f,
            CenterOfMass = new Vector3(0f, 0.6f, 0.35f),
            PeakTorque = 560f,
            MaxRpm = 5400f,
            GearRatios = [3.5f, 2.1f, 1.45f, 1.05f, 0.82f],
            TopSpeed = 170f,
            Drive = DriveType.RearWheels,

            // All-terrain tyres under a tall load bed: near 0.75 g in a corner.
            Grip = 0.88f,
            BrakeForce = 21000f,
            SuspensionTravel = 0.32f,
            AntiRoll = 15000f,
            Drag = 0.58f,
            MaxSteerAngle = 34f,
            HighSpeedSteerAngle = 10f,
        },
        new VehicleStyle
        {
            Kind = VehicleBodyKind.Pickup,
            Length = 5.3f,
            Width = 2.0f,
            SillHeight = 0.5f,
            BeltHeight = 1.15f,
            RoofHeight = 1.86f,
            CabinFront = 1.1f,
            CabinRear = -0.4f,
            WindscreenRake = 0.38f,
            RearRake = 0.05f,
            RoofInset = 0.08f,
            NoseDrop = 0.08f,
            Paint = new Color(0.9f, 0.9f, 0.88f),
            UpperPaint = new Color(0.9f, 0.9f, 0.88f),
            Accent = new Color(0.7f, 0.1f, 0.08f),
            Rim = new Color(0.7f, 0.7f, 0.72f),
        },
        0),
    ];

    /// <summary>The wheel layout shared by every car; the wheels stand just proud of the body sides.</summary>
    private static VehicleHandling Handling(float width, float radius, float wheelWidth, float front, float rear) => new()
    {
        WheelRadius = radius,
        WheelWidth = wheelWidth,
        FrontAxle = front,
        RearAxle = rear,
        HalfTrack = (width * 0.5f) - (wheelWidth * 0.5f) + 0.02f,
    };
}
