/*
 * Streams one mono clip through a raylib audio stream in blocks of 2048 frames. Start primes the
 * stream and plays it, and Feed refills the blocks that have been consumed; both go through Fill,
 * which moves a shared read cursor. Set adjusts the sound while it runs. Stop forgets the clip and
 * serial but keeps the stream, so the voice can be started again until Dispose.
 */
using Kerbside.Engine.Audio;
using Raylib_cs;

namespace Kerbside.Desktop.Audio;

/// <summary>
/// One source's main clip, streamed from the main thread a buffer at a time so loops are seamless
/// and pitch and volume can change while it plays.
/// </summary>
internal sealed unsafe class StreamVoice : IDisposable
{
    public const int BufferFrames = 2048;

    private readonly float[] _buffer = new float[BufferFrames];
    private AudioStream _stream;
    private AudioClip? _clip;
    private int _cursor;
    private bool _loop;
    private bool _playing;
    private bool _paused;

    public StreamVoice(int sampleRate)
    {
        SampleRate = sampleRate;
        _stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
    }

    public int SampleRate { get; }

    public long Serial { get; private set; } = -1;

    public AudioClip? Clip => _clip;

    public void Start(AudioClip clip, long serial, float startSeconds, bool loop)
    {
        _clip = clip;
        Serial = serial;
        _loop = loop;
        // Seconds become a sample index: 0.5 s at 44100 Hz is 22050. A negative start is held at 0
        // and a late one at the clip's end.
        _cursor = Math.Clamp((int)(startSeconds * clip.SampleRate), 0, clip.SampleCount);
        // A voice paused before a restart would otherwise have Feed return early and run dry.
        _paused = false;
        if (_playing)
        {
            Raylib.StopAudioStream(_stream);
        }

        // Prime both halves of the stream before it starts.
        Fill();
        Fill();
        Raylib.PlayAudioStream(_stream);
        _playing = true;
    }

    public void Set(float volume, float pitch, float pan, bool loop)
    {
        _loop = loop;
        Raylib.SetAudioStreamVolume(_stream, volume);
        Raylib.SetAudioStreamPitch(_stream, MathF.Max(pitch, 0.01f));
        Raylib.SetAudioStreamPan(_stream, pan);
    }

    public void Pause(bool paused)
    {
        if (!_playing || paused == _paused)
        {
            return;
        }

        _paused = paused;
        if (paused)
        {
            Raylib.PauseAudioStream(_stream);
        }
        else
        {
            Raylib.ResumeAudioStream(_stream);
        }
    }

    /// <summary>Tops the stream up; call every frame while playing.</summary>
    public void Feed()
    {
        if (!_playing || _paused)
        {
            return;
        }

        // A loop, because more than one block may have been consumed since the last call.
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            Fill();
        }
    }

    public void Stop()
    {
        if (_playing)
        {
            Raylib.StopAudioStream(_stream);
            _playing = false;
        }

        Serial = -1;
        _clip = null;
    }

    public void Dispose()
    {
        Stop();
        Raylib.UnloadAudioStream(_stream);
    }

    private void Fill()
    {
        var samples = _clip!.Samples;
        for (var i = 0; i < _buffer.Length; i++)
        {
            if (_cursor >= samples.Length)
            {
                // Wrapping inside the block keeps the loop free of gaps: a 3000-sample clip fills
                // the second block with samples 2048 to 2999, then 0 to 1095.
                if (_loop && samples.Length > 0)
                {
                    _cursor = 0;
                }
                else
                {
                    // A finished one-shot or an empty clip gives silence; the stream keeps running
                    // on it until Stop.
                    _buffer[i] = 0f;
                    continue;
                }
            }

            _buffer[i] = samples[_cursor++];
        }

        fixed (float* p = _buffer)
        {
            Raylib.UpdateAudioStream(_stream, p, _buffer.Length);
        }
    }
}
