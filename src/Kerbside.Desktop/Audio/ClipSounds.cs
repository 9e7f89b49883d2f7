/*
 * Plays one clip as overlapping one-shots. The constructor uploads the samples once and makes four
 * aliases that share that data; Play hands the aliases out in turn, and Dispose releases them
 * before the sound they borrow from.
 */
using Kerbside.Engine.Audio;
using Raylib_cs;

namespace Kerbside.Desktop.Audio;

/// <summary>A clip loaded as a raylib sound with a few aliases, so one-shots of it can overlap.</summary>
internal sealed unsafe class ClipSounds : IDisposable
{
    private const int Voices = 4;

    private readonly Sound _sound;
    private readonly Sound[] _aliases = new Sound[Voices];
    private int _next;

    public ClipSounds(AudioClip clip)
    {
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            _sound = Raylib.LoadSoundFromWave(wave);
        }

        for (var i = 0; i < Voices; i++)
        {
            _aliases[i] = Raylib.LoadSoundAlias(_sound);
        }
    }

    public void Play(float volume, float pitch, float pan)
    {
        // The index runs 0, 1, 2, 3, 0, so a fifth Play takes the first alias again and restarts
        // it even if it is still sounding.
        var s = _aliases[_next];
        _next = (_next + 1) % Voices;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, MathF.Max(pitch, 0.01f));
        Raylib.SetSoundPan(s, pan);
        Raylib.PlaySound(s);
    }

    public void Dispose()
    {
        foreach (var a in _aliases)
        {
            Raylib.UnloadSoundAlias(a);
        }

        Raylib.UnloadSound(_sound);
    }
}
