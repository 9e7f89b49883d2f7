namespace Kerbside.Platform.Vehicles;

/// <summary>The silhouette a procedural car body is built as; each kind adds its own details.</summary>
public enum VehicleBodyKind
{
    /// <summary>Long bonnet, fastback roof, bonnet scoop and stripes.</summary>
    MuscleCoupe,

    /// <summary>Low wedge, cabin set forward, big rear wing.</summary>
    Supercar,

    /// <summary>Tall box on big wheels, spare wheel, roof rack, flared arches.</summary>
    OffRoader,

    /// <summary>Sports saloon with a ducktail spoiler.</summary>
    GtSaloon,

    /// <summary>Sports saloon with twin grilles, quad pipes and a lip spoiler.</summary>
    SportsSaloon,

    /// <summary>Cab at the front, open load bed behind.</summary>
    Pickup,
}
