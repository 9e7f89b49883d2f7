namespace Kerbside.Game.Flow;

/// <summary>Build indices and names of the game's scenes.</summary>
public static class SceneIndex
{
    public const int Splash = 0;
    public const int MainMenu = 1;
    public const int Parking = 2;
    public const int Stunt = 3;
    public const int EasyParkingMode = 4;
    public const int Drive = 5;
    public const int OpenWorld = 6;

    /// <summary>The replay view; opened from a level's end panels, the menu's list or <c>--replay</c>.</summary>
    public const int Replay = 7;

    public static readonly string[] Names = { "Splash", "MainMenu", "Parking", "Stunt", "EasyParkingMode", "Drive", "OpenWorld", "Replay" };
}
