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

    // Driving-school rule volumes: each names a rule the traffic-rule grader checks.
    public const string Right = "Right";
    public const string Left = "Left";
    public const string Stop = "Stop";
    public const string Uturn = "Uturn";
    public const string RedLight = "RedLight";
    public const string GreenLight = "GreenLight";
    public const string YellowLight = "YellowLight";
    public const string Speed = "Speed";
    public const string Horn = "Horn";

    // Driving-school prompt volumes: short tags, each showing its prompt for a moment.
    public const string PromptRight = "R";
    public const string PromptLeft = "L";
    public const string PromptStop = "S";
    public const string PromptUturn = "U";
    public const string PromptSpeed = "SPEED";
    public const string PromptHorn = "H";
    public const string PromptLight = "Light";

    // Timed level events.
    public const string PoliceCheckpostPoint = "PoliceCheckpostPoint";
    public const string Level5Car = "Level5Car";
    public const string FirstTrainGate = "FirstTrainGate";
    public const string SecondTrainGate = "SecondTrainGate";
    public const string Arm = "arm";
    public const string ZebraCrossingCharacter = "ZebraCrossingCharacter";
    public const string SlowVFXT = "SlowVFXT";
    public const string StuntEndParticle = "StuntEndParticle";
    public const string Particles = "Particles";
    public const string ParticlesDisableTag = "ParticlesDisableTag";
    public const string Picks = "picks";

    /// <summary>Driving-school rule volumes, graded when entered.</summary>
    public static readonly string[] Rules = { Right, Left, Stop, Uturn, RedLight, GreenLight, YellowLight, Speed, Horn };

    /// <summary>Driving-school prompt volumes, each showing its prompt for a moment.</summary>
    public static readonly string[] Prompts = { PromptRight, PromptLeft, PromptStop, PromptUturn, PromptSpeed, PromptHorn, PromptLight };

    /// <summary>Tags of solid things the car can hit.</summary>
    public static readonly string[] Obstacles = { Hit, Dont, Poles, Lights, Hydrent, Car, Character };

    /// <summary>Every other volume tag the player-car rules act on.</summary>
    public static readonly string[] Events =
    {
        Failed, ReverseParkingPoint, PoliceCheckpostPoint, Level5Car, FirstTrainGate, SecondTrainGate, Arm,
        ZebraCrossingCharacter, Character, SlowVFXT, StuntEndParticle, Particles, ParticlesDisableTag, Picks, Hydrent,
    };

    /// <summary>The finish volumes of the four modes.</summary>
    public static readonly string[] Finishes = { Parked, Finish, End, ReverseParkingPoint };

    /// <summary>Every tag a trigger volume of a level may carry, each once.</summary>
    public static readonly string[] Volumes = Finishes.Append(Checkpoint).Concat(Rules).Concat(Prompts).Concat(Events).Distinct().ToArray();

    public static bool IsRule(string tag) => Array.IndexOf(Rules, tag) >= 0;

    public static bool IsPrompt(string tag) => Array.IndexOf(Prompts, tag) >= 0;

    public static bool IsObstacle(string tag) => Array.IndexOf(Obstacles, tag) >= 0;

    /// <summary>A tag a trigger volume of a level may carry (finishes and checkpoints included).</summary>
    public static bool IsVolume(string tag) => Array.IndexOf(Volumes, tag) >= 0;

    /// <summary>The finishes a mode's levels may use.</summary>
    public static bool IsFinishOf(string mode, string tag) => mode switch
    {
        GameModes.Parking or GameModes.EasyParkingMode => tag is Parked or ReverseParkingPoint,
        GameModes.Drive => tag == Finish,
        GameModes.Stunt => tag == End,
        _ => false,
    };
}
