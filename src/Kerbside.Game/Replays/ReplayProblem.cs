/*
 * Classes replay failures into three kinds, with none for success.
 */
namespace Kerbside.Game.Replays;

public enum ReplayProblem
{
    /// <summary>
    /// Value zero, so an unset field reads as Missing.
    /// </summary>
    Missing,
    Corrupt,
    OtherVersion,
}
