using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// Plays named states on its object. A state is a procedural clip the content registers with
/// <see cref="AddState"/>; each frame the current one is sampled at its normalised time (0..1,
/// wrapping when it loops, holding at 1 when it does not) on the game clock times <see cref="Speed"/>.
/// Asking for a state that was never added logs a warning and leaves the current state playing.
/// Parameters (floats, ints, bools, triggers) are kept for the game to read back.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private double _time;

    public float Speed { get; set; } = 1f;

    /// <summary>Runs on unscaled time, so it moves while the game is paused (menus).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Played when the animator starts, if nothing was asked for before.</summary>
    public string? DefaultState { get; set; }

    public string? CurrentState => _current?.Name;

    /// <summary>Seconds into the current state.</summary>
    public float StateTime => (float)_time;

    public float NormalizedTime => _current == null ? 0f : Normalize(_current, _time);

    /// <summary>A non-looping current state has reached its end.</summary>
    public bool IsFinished => _current != null && !_current.Loop && _time >= _current.Length;

    public IReadOnlyCollection<string> States => _states.Keys;

    public event Action<string>? StateChanged;

    public void AddState(string name, Action<Transform, float> sample, float length, bool loop)
    {
        ArgumentNullException.ThrowIfNull(sample);
        _states[name] = new AnimatorState(name, sample, MathF.Max(length, 0f), loop);
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public bool IsPlaying(string name) => _current?.Name == name;

    /// <summary>Switches to <paramref name="stateName"/> from <paramref name="normalizedTime"/>, posing at once.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(stateName, out var state))
        {
            Log.Warning($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }

        _current = state;
        _time = Math.Clamp(normalizedTime, 0f, 1f) * state.Length;
        Sample();
        StateChanged?.Invoke(state.Name);
    }

    /// <summary>Leaves the pose where it is and plays nothing.</summary>
    public void StopPlayback() => _current = null;

    public void SetFloat(string name, float value) => _parameters[name] = value;

    public float GetFloat(string name) => _parameters.TryGetValue(name, out var v) ? v : 0f;

    public void SetInteger(string name, int value) => _parameters[name] = value;

    public int GetInteger(string name) => (int)GetFloat(name);

    public void SetBool(string name, bool value) => _parameters[name] = value ? 1f : 0f;

    public bool GetBool(string name) => GetFloat(name) != 0f;

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>True once per set trigger; reading it resets it.</summary>
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);

    /// <summary>Advances the current state by <paramref name="dt"/> seconds and poses the object.</summary>
    public void Advance(float dt)
    {
        if (_current == null)
        {
            return;
        }

        _time += dt * Speed;
        if (_current.Loop && _current.Length > 0 && _time >= _current.Length)
        {
            _time %= _current.Length;
        }

        if (_time < 0)
        {
            _time = _current.Loop && _current.Length > 0 ? _current.Length + (_time % _current.Length) : 0;
        }

        Sample();
    }

    protected internal override void OnStarted()
    {
        if (_current == null && DefaultState != null)
        {
            Play(DefaultState);
        }
    }

    protected internal override void OnFrame() => Advance(UnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime);

    private void Sample()
    {
        if (_current != null)
        {
            _current.Sample(Transform, Normalize(_current, _time));
        }
    }

    private static float Normalize(AnimatorState s, double time)
    {
        if (s.Length <= 0)
        {
            return 1f;
        }

        var t = (float)(time / s.Length);
        return s.Loop ? t - MathF.Floor(t) : Math.Clamp(t, 0f, 1f);
    }
}
