using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Career;

/// <summary>
/// A collectable parking point. Reaching it (with any part of the car: the walk climbs to the
/// object tagged "Player") stores its <see cref="pointID"/> = 1, saves and hides it; a collected
/// point stays hidden in later visits and launches.
/// <para>
/// The main menu asks for a reset with "ClearParkingPoints" = 1; the first parking point that
/// starts in a scene with points does it and clears the request. The reset reaches every point a
/// player would think of as "the parking points": all of the scene's points, including the ones
/// already hidden (collected, or on levels of the scene that are not shown), and the store keys
/// listed in <see cref="allPointIDs"/> for the points of scenes that are not loaded. Otherwise a
/// point that happened to start and hide itself before the resetting point, or a point of the
/// other parking mode, would stay collected after the player asked for a reset.
/// </para>
/// </summary>
public sealed class ParkingPoint : Behaviour
{
    public const string ClearKey = PrefKeys.ClearParkingPoints;

    public const string PlayerTag = "Player";

    /// <summary>Store key of this point.</summary>
    public string pointID = "";

    /// <summary>
    /// Store keys of every parking point of the game, for the reset to reach points of scenes that
    /// are not loaded; may be empty. Points may share one list.
    /// </summary>
    public IReadOnlyList<string> allPointIDs = Array.Empty<string>();

    protected override void OnStarted()
    {
        var prefs = Runtime.Prefs;
        if (prefs.GetInt(ClearKey) == 1)
        {
            ClearAllParkingPoints();
            prefs.SetInt(ClearKey, 0);
            prefs.Save();
        }

        if (pointID.Length > 0 && prefs.GetInt(pointID) == 1)
        {
            Object.SetActive(false);
        }
    }

    /// <summary>Forgets every collected parking point and shows the scene's points again; saves.</summary>
    public void ClearAllParkingPoints()
    {
        var prefs = Runtime.Prefs;
        foreach (var id in allPointIDs)
        {
            if (!string.IsNullOrEmpty(id))
            {
                prefs.DeleteKey(id);
            }
        }

        foreach (var point in Runtime.FindObjectsOfType<ParkingPoint>(includeInactive: true))
        {
            if (point.pointID.Length > 0)
            {
                prefs.DeleteKey(point.pointID);
            }

            if (!point.Object.ActiveSelf)
            {
                point.Object.SetActive(true);
            }
        }

        prefs.Save();
        Log.Message("Parking points reset.");
    }

    /// <summary>Collects this point: stored, saved, hidden.</summary>
    public void CompleteParkingPoint()
    {
        if (pointID.Length == 0)
        {
            Log.Warning($"{Name}: a parking point without a pointID cannot be remembered.");
        }
        else
        {
            Runtime.Prefs.SetInt(pointID, 1);
            Runtime.Prefs.Save();
        }

        Object.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Exists())
        {
            return;
        }

        for (var t = other.Transform; t != null; t = t.Parent)
        {
            if (t.Object.Tag == PlayerTag)
            {
                CompleteParkingPoint();
                return;
            }
        }
    }
}
