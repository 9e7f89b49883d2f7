/*
 * Update walks the registry's sources, working out gain and pan for each, then drives a stream
 * voice for its main clip and plays any one-shots it has not played yet. Voices are kept per
 * source and loaded one-shot sounds per clip, both matched by reference, so they carry over from
 * one Update to the next. Open has to succeed before Update makes any sound; until then Update
 * only reports that the device is unavailable. Dispose releases the voices and sounds, then closes
 * the device.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Rendering;
using Raylib_cs;
using Transform = Kerbside.Engine.Core.Transform;

namespace Kerbside.Desktop.Audio;

/// <summary>
/// Plays the audio model through the sound device: each playing source's clip as a stream voice,
/// its one-shots as overlapping sounds, panned and faded by distance to the listener when the
/// source is placed in the world. Without a device it logs once and does nothing.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    private readonly Dictionary<AudioSource, StreamVoice> _voices = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Highest one-shot serial already played for each source; a source with no entry counts as
    /// zero.
    /// </summary>
    private readonly Dictionary<AudioSource, long> _oneShotsSeen = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, ClipSounds> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();

    public bool Ready { get; private set; }

    public void Open(Log log)
    {
        // Raylib applies this default to streams created afterwards, so it has to be set before
        // any voice exists.
        Raylib.SetAudioStreamBufferSizeDefault(StreamVoice.BufferFrames);

        // The audio backends' own messages stay off the terminal; the game logs the outcome once.
        AlsaQuiet.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Message("No audio device; running silent.");
            return;
        }

        Ready = true;
    }

    public void Update(Runtime runtime)
    {
        var registry = AudioRegistry.Of(runtime);
        var settings = registry.Settings;
        // Written before the early return, so the settings also show when there is no device.
        settings.DeviceAvailable = Ready;
        if (!Ready)
        {
            return;
        }

        // Without an active listener the main camera is the point of hearing; with neither,
        // Placement returns full gain and centre pan.
        var listener = registry.ActiveListener?.Transform ?? runtime.MainCamera()?.Transform;
        foreach (var source in registry.Sources)
        {
            var audible = source.IsActiveAndEnabled && source.Clip != null && (source.IsPlaying || source.IsPaused);
            // Worked out even for a source that is not audible, because its one-shots below use
            // the same gain and pan.
            var (gain, pan) = Placement(source, listener);
            _voices.TryGetValue(source, out var voice);
            if (audible)
            {
                var clip = source.Clip!;
                // A voice is built for one sample rate, so a clip with another rate needs a new
                // voice.
                if (voice == null || voice.SampleRate != clip.SampleRate)
                {
                    voice?.Dispose();
                    voice = new StreamVoice(clip.SampleRate);
                    _voices[source] = voice;
                }

                // The serial is compared as well as the clip, so playing the same clip again
                // restarts it.
                if (voice.Serial != source.PlaySerial || !ReferenceEquals(voice.Clip, clip))
                {
                    voice.Start(clip, source.PlaySerial, source.Time, source.Loop);
                }

                voice.Set(source.EffectiveVolume * gain, source.Pitch, pan, source.Loop);
                voice.Pause(source.IsPaused || settings.Paused);
                voice.Feed();
            }
            else
            {
                voice?.Stop();
            }

            var seen = _oneShotsSeen.GetValueOrDefault(source);
            foreach (var shot in source.OneShots)
            {
                // Serials must ascend within the list: with 4 seen, shots 4, 5 and 6 play 5 and 6
                // and store 6, but a 5 listed after 6 would be skipped.
                if (shot.Serial > seen)
                {
                    Sounds(shot.Clip).Play(source.EffectiveVolume * shot.VolumeScale * gain, source.Pitch, pan);
                    seen = shot.Serial;
                }
            }

            if (seen > 0)
            {
                _oneShotsSeen[source] = seen;
            }
        }

        // Sources that were destroyed let go of their voices.
        _gone.Clear();
        foreach (var s in _voices.Keys)
        {
            if (!registry.Sources.Contains(s))
            {
                _gone.Add(s);
            }
        }

        foreach (var s in _gone)
        {
            _voices[s].Dispose();
            _voices.Remove(s);
            _oneShotsSeen.Remove(s);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            v.Dispose();
        }

        foreach (var s in _sounds.Values)
        {
            s.Dispose();
        }

        _voices.Clear();
        _sounds.Clear();
        if (Ready)
        {
            // Closed only after the voices and sounds are released; clearing Ready keeps a second
            // Dispose from closing it again.
            Raylib.CloseAudioDevice();
            Ready = false;
        }
    }

    private ClipSounds Sounds(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var s))
        {
            s = new ClipSounds(clip);
            _sounds[clip] = s;
        }

        return s;
    }

    /// <summary>Gain from distance (linear between the source's min and max) and pan from the side it is on.</summary>
    private static (float Gain, float Pan) Placement(AudioSource source, Transform? listener)
    {
        var blend = Math.Clamp(source.SpatialBlend, 0f, 1f);
        if (blend <= 0f || listener == null)
        {
            return (1f, 0.5f);
        }

        var offset = source.Transform.Position - listener.Position;
        var d = offset.Length();
        var min = MathF.Max(source.MinDistance, 0.01f);
        // Keeps the fade range from collapsing when the distances are equal or reversed: min 5 and
        // max 3 give a max of 5.01.
        var max = MathF.Max(source.MaxDistance, min + 0.01f);
        var att = d <= min ? 1f : Math.Clamp(1f - ((d - min) / (max - min)), 0f, 1f);
        // A source almost on top of the listener has no usable direction, so it stays centred
        // instead of dividing by a near-zero length.
        var side = d > 1e-4f ? Vector3.Dot(offset / d, listener.Right) : 0f;
        // With min 2, max 10 and distance 6, att is 0.5; a blend of 0.5 softens that to a gain of
        // 0.75, and a source directly to the right gets pan 0.7.
        return (1f + ((att - 1f) * blend), 0.5f + (0.4f * side * blend));
    }
}
