using Kerbside.Engine.Core;

namespace Kerbside.Bot;

/// <summary>
/// A line the car may have to stop at: a stop sign's volume (always stop, wait, go on) or a
/// traffic light's stop line (stop on red, and on yellow when there is room; go on green).
/// Distances are of the car's middle along the route.
/// </summary>
public sealed class BotStop
{
    public BotStop(float stopAt, float line, float release, SceneObject? red = null, SceneObject? yellow = null, SceneObject? green = null)
    {
        StopAt = stopAt;
        Line = line;
        Release = release;
        Red = red;
        Yellow = yellow;
        Green = green;
    }

    /// <summary>Where the car's middle comes to rest, its nose just short of the line.</summary>
    public float StopAt { get; }

    /// <summary>Where the car's middle is once its nose is over the line: from here the car is committed.</summary>
    public float Line { get; }

    /// <summary>Past this the stop is done with.</summary>
    public float Release { get; }

    public SceneObject? Red { get; }

    public SceneObject? Yellow { get; }

    public SceneObject? Green { get; }

    public bool IsLight => Red != null || Yellow != null || Green != null;

    /// <summary>Seconds stood at the line so far.</summary>
    public float Waited { get; set; }

    /// <summary>The car has stopped (or the light let it go) and may cross.</summary>
    public bool Cleared { get; set; }

    public bool Done { get; set; }

    /// <summary>The light shows red or yellow: a stop-line volume for that colour is live.</summary>
    public bool LightSays(out bool red, out bool yellow)
    {
        red = Live(Red);
        yellow = Live(Yellow);
        return red || yellow || Live(Green);
    }

    private static bool Live(SceneObject? o) => o.Exists() && !o!.DestroyPending && o.ActiveInHierarchy;
}
