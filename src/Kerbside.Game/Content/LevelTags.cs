using Kerbside.Game.Flow;

namespace Kerbside.Game.Content;

/// <summary>The tags a level may put on its volumes and obstacles; the player-car rules read them exactly.</summary>
public static class LevelTags
{
    public const string Parked = "Parked";
    public const string Finish = "Finish";
    public const string End = "END";
    public const string ReverseParkingPoint = "ReverseParkingPoint";
    public const string Failed = "Failed";
    public const string Checkpoint = "checkpoint";

    public const string Hit = "Hit";
    public const string Dont = "don't";
    public const string Poles = "Poles";
    public const string Lights = "Lights";
    public const string Hydrent = "Hydrent";
    public const string Car = "Car";
    public const string Character = "Character";

    public const string RedLight = "RedLight";
    public const string GreenLight = "GreenLight";
    public const string YellowLight = "YellowLight";

    /// <summary>Driving-school rule volumes, graded when entered.</summary>
    public static readonly string[] Rules = { "Right", "Left", "Stop", "Uturn", RedLight, GreenLight, YellowLight, "Speed", "Horn" };

    /// <summary>Driving-school prompt volumes, each showing its prompt for a moment.</summary>
    public static readonly string[] Prompts = { "R", "L", "S", "U", "SPEED", "H", "Light" };

    /// <summary>Tags of solid things the car can hit.</summary>
    public static readonly string[] Obstacles = { Hit, Dont, Poles, Lights, Hydrent, Car, Character };

    /// <summary>Every other volume tag the player-car rules act on.</summary>
    public static readonly string[] Events =
    {
        Failed, ReverseParkingPoint, "PoliceCheckpostPoint", "Level5Car", "FirstTrainGate", "SecondTrainGate", "arm",
        "ZebraCrossingCharacter", Character, "SlowVFXT", "StuntEndParticle", "Particles", "ParticlesDisableTag", "picks", Hydrent,
    };

    public static bool IsRule(string tag) => Array.IndexOf(Rules, tag) >= 0;

    public static bool IsPrompt(string tag) => Array.IndexOf(Prompts, tag) >= 0;

    public static bool IsObstacle(string tag) => Array.IndexOf(Obstacles, tag) >= 0;

    /// <summary>A tag a trigger volume of a level may carry (finishes and checkpoints included).</summary>
    public static bool IsVolume(string tag) =>
        IsRule(tag) || IsPrompt(tag) || Array.IndexOf(Events, tag) >= 0 || tag is Checkpoint or Parked or Finish or End;

    /// <summary>The finishes a mode's levels may use.</summary>
    public static bool IsFinishOf(string mode, string tag) => mode switch
    {
        GameModes.Parking or GameModes.EasyParkingMode => tag is Parked or ReverseParkingPoint,
        GameModes.Drive => tag == Finish,
        GameModes.Stunt => tag == End,
        _ => false,
    };
}
