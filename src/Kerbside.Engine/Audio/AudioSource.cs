using Kerbside.Engine.Core;

namespace Kerbside.Engine.Audio;

/// <summary>
/// Plays a clip from its object. Playback is tracked on the unscaled game clock whether or not a
/// device is there, so <see cref="IsPlaying"/> turns false once a non-looping clip has run for its
/// length divided by the pitch, in the headless host too. Sound keeps going through slow motion and
/// a time scale of 0; <see cref="AudioSettings.Paused"/> holds it. <see cref="PlayOneShot"/> sounds
/// run beside the main clip and do not count as playing. Disabling the source stops it; with
/// <see cref="PlayOnAwake"/> it starts again when enabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<OneShot> _oneShots = new();
    private AudioRegistry? _registry;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _playing;
    private bool _paused;
    private double _position;
    private double _audioTime;
    private int _startFrame = -1;
    private long _oneShotSerial;

    public AudioClip? Clip { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    public bool Loop { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and tone, 0..3; 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, 0f, 3f);
    }

    /// <summary>Silent but still playing.</summary>
    public bool Mute { get; set; }

    /// <summary>0 plain stereo, 1 fully placed in the world relative to the listener.</summary>
    public float SpatialBlend { get; set; }

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 100f;

    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>Playback position in the clip, in seconds.</summary>
    public float Time
    {
        get => (float)_position;
        set => _position = Math.Clamp(value, 0f, Clip?.Length ?? 0f);
    }

    /// <summary>Bumped by each <see cref="Play"/>, so a host restarts its voice.</summary>
    public long PlaySerial { get; private set; }

    public IReadOnlyList<OneShot> OneShots => _oneShots;

    /// <summary>Which of the player's volume settings scales this source.</summary>
    public AudioGroup Group { get; set; }

    /// <summary>Volume after mute, the master volume and the volume of the source's group.</summary>
    public float EffectiveVolume => Mute ? 0f : _volume * (_registry?.Settings.VolumeOf(Group) ?? 1f);

    /// <summary>Starts the clip from the beginning (a source without a clip stays silent).</summary>
    public void Play()
    {
        if (Clip == null)
        {
            return;
        }

        _playing = true;
        _paused = false;
        _position = 0;
        _startFrame = Awakened ? Clock.FrameCount : -1;
        PlaySerial++;
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _position = 0;
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_playing)
        {
            _paused = true;
        }
    }

    public void UnPause() => _paused = false;

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, at this source's pitch.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var length = _pitch > 0 ? clip.Length / _pitch : double.PositiveInfinity;
        _oneShots.Add(new OneShot(clip, Math.Clamp(volumeScale, 0f, 1f), _audioTime + length, ++_oneShotSerial));
    }

    /// <summary>Moves playback on by <paramref name="dt"/> real seconds; the frame callback does this.</summary>
    public void Advance(float dt)
    {
        if (_registry?.Settings.Paused == true)
        {
            return;
        }

        _audioTime += dt;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].EndsAt <= _audioTime + 1e-9)
            {
                _oneShots.RemoveAt(i);
            }
        }

        if (!_playing || _paused || Clip == null)
        {
            return;
        }

        _position += dt * _pitch;
        var length = Clip.Length;
        if (_position < length - 1e-9)
        {
            return;
        }

        if (Loop && length > 0)
        {
            _position %= length;
        }
        else
        {
            _playing = false;
            _position = 0;
        }
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake && Clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnFrame()
    {
        // A clip started during this frame starts counting from the next one.
        if (Clock.FrameCount == _startFrame)
        {
            return;
        }

        Advance(Clock.UnscaledDeltaTime);
    }

    internal override void CreatedInternal()
    {
        _registry = AudioRegistry.Of(Runtime);
        _registry.Add(this);
    }

    internal override void DestroyedInternal() => _registry?.Remove(this);
}
