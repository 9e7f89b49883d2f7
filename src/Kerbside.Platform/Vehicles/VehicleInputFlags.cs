namespace Kerbside.Platform.Vehicles;

/// <summary>Held and pressed-this-frame buttons of one input frame, beside the analogue axes.</summary>
[Flags]
public enum VehicleInputFlags
{
    None = 0,

    /// <summary>Horn held.</summary>
    Horn = 1 << 0,

    /// <summary>Left indicator toggled this frame.</summary>
    ToggleLeftIndicator = 1 << 1,

    /// <summary>Right indicator toggled this frame.</summary>
    ToggleRightIndicator = 1 << 2,

    /// <summary>Hazard lights toggled this frame.</summary>
    ToggleHazards = 1 << 3,

    /// <summary>Headlights toggled this frame.</summary>
    ToggleHeadlights = 1 << 4,

    /// <summary>Nitro held.</summary>
    Nitro = 1 << 5,
}
