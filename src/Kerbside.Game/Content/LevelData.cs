namespace Kerbside.Game.Content;

/// <summary>
/// One career level as its data file gives it: where the car starts, how the level is won, what
/// stands in the way, the tagged volumes, the reward and timings, and a reference route from the
/// spawn to the finish that a driving bot can follow.
/// </summary>
public sealed class LevelData
{
    /// <summary>The career mode the level belongs to ("Parking", "Stunt", "EasyParkingMode", "Drive").</summary>
    public string Mode { get; set; } = "";

    /// <summary>0-based index within the mode.</summary>
    public int Index { get; set; }

    public string Name { get; set; } = "";

    /// <summary>One line for the player at the level start.</summary>
    public string Hint { get; set; } = "";

    public LevelArea Area { get; set; } = new();

    public LevelPose Spawn { get; set; } = new();

    public LevelFinish Finish { get; set; } = new();

    /// <summary>Coins paid on success; only levels 0 to 4 pay, so later levels carry 0.</summary>
    public int Coins { get; set; }

    /// <summary>Seconds of the level countdown; 0 for none.</summary>
    public float Countdown { get; set; }

    /// <summary>Length of the finish cut scene in seconds (the "Finish" ending waits for it).</summary>
    public float FinishCutScene { get; set; }

    public List<LevelVolume> Checkpoints { get; set; } = new();

    /// <summary>Rule, prompt, fail and effect volumes, by tag.</summary>
    public List<LevelVolume> Volumes { get; set; } = new();

    /// <summary>Ground, roads, bays, kerbs, walls, buildings, ramps and the rest of the layout.</summary>
    public List<LevelPiece> Pieces { get; set; } = new();

    /// <summary>Things the car can hit: cones, poles, parked cars, hydrants, pedestrians.</summary>
    public List<LevelPiece> Obstacles { get; set; } = new();

    public List<LevelParkingPoint> ParkingPoints { get; set; } = new();

    /// <summary>
    /// Waypoints from the spawn to the finish, on the ground (y is the surface height); waypoints
    /// reached backing up are marked (<see cref="LevelRoute.IsReverse"/>).
    /// </summary>
    public LevelRoute Route { get; set; } = new();

    public override string ToString() => $"{Mode} level {Index} \"{Name}\"";
}
