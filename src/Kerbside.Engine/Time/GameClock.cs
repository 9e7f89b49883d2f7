namespace Kerbside.Engine.Time;

/// <summary>
/// The running game's clock. Game time is unscaled time × time scale; the host advances it
/// once per frame (the headless host by exactly 1/60 s).
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Largest game-time step one frame may take, so a stall does not explode physics.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            }

            _timeScale = value;
        }
    }

    /// <summary>Game-time length of the current frame; the fixed step while a physics step runs.</summary>
    public float DeltaTime => InPhysicsStep ? _fixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since start, in seconds.</summary>
    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Real time since start; equals unscaled time in the headless host.</summary>
    public float RealtimeSinceStartup => (float)UnscaledTimeAsDouble;

    /// <summary>Game time the physics clock has reached; it moves on by one fixed step as each step begins.</summary>
    public double FixedTime { get; internal set; }

    public int FrameCount { get; private set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0) || value > 1f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be above 0 and at most 1 s.");
            }

            _fixedDeltaTime = value;
        }
    }

    /// <summary>Requested frames per second; -1 = as fast as the platform likes.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public int VSyncCount { get; set; } = 1;

    public bool InPhysicsStep { get; internal set; }

    /// <summary>
    /// Puts the clock where a recorded game's was (a re-run that starts at a later scene of it), so
    /// whatever reads the time since start reads the same values.
    /// </summary>
    public void Resume(double time, double unscaledTime, double fixedTime, int frameCount)
    {
        TimeAsDouble = time;
        UnscaledTimeAsDouble = unscaledTime;
        FixedTime = fixedTime;
        FrameCount = frameCount;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        FrameDeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        TimeAsDouble += FrameDeltaTime;
    }

    internal void EnterPhysicsStep() => InPhysicsStep = true;

    internal void LeavePhysicsStep() => InPhysicsStep = false;
}
