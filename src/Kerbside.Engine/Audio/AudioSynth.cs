namespace Kerbside.Engine.Audio;

/// <summary>
/// Makes the game's sounds in code, the same every run: engine loop, horn, impact, alarm, pick-up,
/// click, chimes and a music loop. Looping clips hold a whole number of every wave they contain, so
/// they repeat without a click.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 22050;

    public const string EngineName = "engine";
    public const string HornName = "horn";
    public const string ImpactName = "impact";
    public const string AlarmName = "alarm";
    public const string PickUpName = "pickup";
    public const string ClickName = "click";
    public const string ChimesName = "chimes";
    public const string MusicName = "music";
    public const string SeatBeltName = "seatbelt";
    public const string RainName = "rain";
    public const string ParkBeepName = "parkbeep";

    /// <summary>Every clip by name.</summary>
    public static Dictionary<string, AudioClip> CreateLibrary() => new(StringComparer.Ordinal)
    {
        [EngineName] = Engine(),
        [HornName] = Horn(),
        [ImpactName] = Impact(),
        [AlarmName] = Alarm(),
        [PickUpName] = PickUp(),
        [ClickName] = Click(),
        [ChimesName] = Chimes(),
        [MusicName] = Music(),
        [SeatBeltName] = SeatBelt(),
        [RainName] = Rain(),
        [ParkBeepName] = ParkBeep(),
    };

    /// <summary>An idling engine about 55 Hz; raise the source's pitch with the revs.</summary>
    public static AudioClip Engine()
    {
        // 400 samples a firing period, 55 periods: every part below repeats exactly at the loop point.
        const int period = 400;
        const int periods = 55;
        var s = new float[period * periods];
        var noise = new float[period];
        var rng = new Lcg(7);
        var lp = 0f;
        for (var i = 0; i < period; i++)
        {
            lp += 0.25f * (rng.NextSigned() - lp);
            noise[i] = lp;
        }

        for (var i = 0; i < s.Length; i++)
        {
            var ph = (i % period) / (float)period;
            var saw = (2f * ph) - 1f;
            var pulse = MathF.Exp(-ph * 9f);
            var second = MathF.Sin(2f * MathF.Tau * ph);
            var wobble = 0.85f + (0.15f * MathF.Sin(MathF.Tau * i / (period * 5f)));
            s[i] = ((0.35f * saw) + (0.55f * pulse) + (0.25f * second) + (0.35f * noise[i % period])) * wobble;
        }

        return new AudioClip(EngineName, SampleRate, Normalize(s, 0.6f));
    }

    /// <summary>A two-tone car horn, 0.6 s.</summary>
    public static AudioClip Horn()
    {
        var s = Buffer(0.6f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var v = Square(415f * t, 0.3f) + Square(523f * t, 0.3f);
            s[i] = MathF.Tanh(v * 0.9f) * Envelope(t, 0.6f, 0.01f, 0.08f);
        }

        return new AudioClip(HornName, SampleRate, Normalize(LowPass(s, 0.35f), 0.7f));
    }

    /// <summary>A crunch with a low thump, 0.45 s.</summary>
    public static AudioClip Impact()
    {
        var s = Buffer(0.45f);
        var rng = new Lcg(11);
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            lp += 0.3f * (rng.NextSigned() - lp);
            var thump = MathF.Sin(MathF.Tau * (70f - (40f * t)) * t) * MathF.Exp(-t * 9f);
            s[i] = ((0.8f * lp * MathF.Exp(-t * 14f)) + thump) * Envelope(t, 0.45f, 0.002f, 0.05f);
        }

        return new AudioClip(ImpactName, SampleRate, Normalize(s, 0.8f));
    }

    /// <summary>A car alarm whoop, 1.2 s, meant to loop.</summary>
    public static AudioClip Alarm()
    {
        var s = Buffer(1.2f);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var slot = (int)(t / 0.3f);
            var f = slot % 2 == 0 ? 760f : 980f;
            phase += f / SampleRate;
            var local = t - (slot * 0.3f);
            s[i] = Square((float)phase, 0.5f) * 0.6f * Envelope(local, 0.3f, 0.005f, 0.02f);
        }

        return new AudioClip(AlarmName, SampleRate, Normalize(LowPass(s, 0.4f), 0.6f));
    }

    /// <summary>A bright rising blip for coins and pick-ups, 0.3 s.</summary>
    public static AudioClip PickUp()
    {
        var s = Buffer(0.3f);
        var phase = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var f = t < 0.08f ? 880f : 1320f;
            phase += f / SampleRate;
            var local = t < 0.08f ? t : t - 0.08f;
            var env = t < 0.08f ? Envelope(local, 0.08f, 0.003f, 0.01f) : MathF.Exp(-local * 14f) * Envelope(local, 0.22f, 0.003f, 0.03f);
            s[i] = (MathF.Sin((float)(MathF.Tau * phase)) + (0.3f * MathF.Sin((float)(2 * MathF.Tau * phase)))) * env;
        }

        return new AudioClip(PickUpName, SampleRate, Normalize(s, 0.6f));
    }

    /// <summary>A short tick for buttons, 0.04 s.</summary>
    public static AudioClip Click()
    {
        var s = Buffer(0.04f);
        var rng = new Lcg(3);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            s[i] = ((MathF.Sin(MathF.Tau * 2200f * t) * 0.7f) + (rng.NextSigned() * 0.3f)) * MathF.Exp(-t * 150f);
        }

        return new AudioClip(ClickName, SampleRate, Normalize(s, 0.5f));
    }

    /// <summary>The parking sensor's beep: a clean 1.9 kHz pip, 0.08 s, soft-edged so a fast train of them does not click.</summary>
    public static AudioClip ParkBeep()
    {
        const float length = 0.08f;
        var s = Buffer(length);
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            s[i] = MathF.Sin(MathF.Tau * 1900f * t) * Envelope(t, length, 0.006f, 0.02f);
        }

        return new AudioClip(ParkBeepName, SampleRate, Normalize(s, 0.45f));
    }

    /// <summary>A rising bell arpeggio for a win, 1.6 s.</summary>
    public static AudioClip Chimes()
    {
        var s = Buffer(1.6f);
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f };
        for (var n = 0; n < notes.Length; n++)
        {
            var start = (int)(n * 0.13f * SampleRate);
            for (var i = start; i < s.Length; i++)
            {
                var t = (float)(i - start) / SampleRate;
                var bell = MathF.Sin(MathF.Tau * notes[n] * t) + (0.4f * MathF.Sin(MathF.Tau * notes[n] * 2.76f * t) * MathF.Exp(-t * 6f));
                s[i] += bell * MathF.Exp(-t * 3.2f) * Envelope(t, 1.6f, 0.002f, 0.2f) * 0.5f;
            }
        }

        return new AudioClip(ChimesName, SampleRate, Normalize(s, 0.6f));
    }

    /// <summary>The dashboard's seat-belt reminder: three soft two-note dings, 1.5 s.</summary>
    public static AudioClip SeatBelt()
    {
        var s = Buffer(1.5f);
        for (var n = 0; n < 3; n++)
        {
            var start = (int)(n * 0.5f * SampleRate);
            for (var i = start; i < s.Length; i++)
            {
                var t = (float)(i - start) / SampleRate;
                var tone = MathF.Sin(MathF.Tau * 740f * t) + (0.5f * MathF.Sin(MathF.Tau * 1480f * t) * MathF.Exp(-t * 9f));
                s[i] += tone * MathF.Exp(-t * 7f) * Envelope(t, 0.5f, 0.003f, 0.05f);
            }
        }

        return new AudioClip(SeatBeltName, SampleRate, Normalize(s, 0.5f));
    }

    /// <summary>
    /// Steady rain, meant to loop: hiss of filtered noise with scattered drops. The noise is
    /// cross-faded into its own start so the loop point cannot click.
    /// </summary>
    public static AudioClip Rain()
    {
        const int length = SampleRate * 3;
        const int fade = SampleRate / 4;
        var raw = new float[length + fade];
        var rng = new Lcg(23);
        float lp = 0f, hp = 0f, last = 0f;
        for (var i = 0; i < raw.Length; i++)
        {
            var white = rng.NextSigned();
            lp += 0.45f * (white - lp);
            hp = 0.97f * (hp + lp - last);
            last = lp;
            raw[i] = hp * 0.6f;
        }

        // Drops: short bright ticks at random moments.
        for (var d = 0; d < 260; d++)
        {
            var at = (int)((rng.NextSigned() * 0.5f + 0.5f) * (length - 400));
            var gain = 0.3f + (0.4f * (rng.NextSigned() * 0.5f + 0.5f));
            for (var k = 0; k < 300; k++)
            {
                raw[at + k] += rng.NextSigned() * gain * MathF.Exp(-k / 40f);
            }
        }

        var s = new float[length];
        for (var i = 0; i < length; i++)
        {
            s[i] = raw[i];
            if (i < fade)
            {
                var k = (float)i / fade;
                s[i] = (raw[i] * k) + (raw[length + i] * (1f - k));
            }
        }

        return new AudioClip(RainName, SampleRate, Normalize(s, 0.45f));
    }

    /// <summary>Eight seconds of light music at 120 beats a minute (C, G, A minor, F), meant to loop.</summary>
    public static AudioClip Music()
    {
        const float beat = 0.5f;
        var s = Buffer(16 * beat);
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392f },
            new[] { 196f, 246.94f, 293.66f },
            new[] { 220f, 261.63f, 329.63f },
            new[] { 174.61f, 220f, 261.63f },
        };
        var rng = new Lcg(5);
        for (var bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            var barStart = bar * 4 * beat;

            // Pad: the triad held for the bar.
            AddNote(s, barStart, 4 * beat, chord, 0.10f, 0.15f, 0.3f, waveform: 0);

            // Bass: the root an octave down on every beat.
            for (var b = 0; b < 4; b++)
            {
                AddNote(s, barStart + (b * beat), beat * 0.9f, new[] { chord[0] / 2f }, 0.22f, 0.005f, 0.08f, waveform: 1);
            }

            // Arpeggio in eighths, an octave up.
            for (var e = 0; e < 8; e++)
            {
                var f = chord[(e % 2 == 0 ? e / 2 : e) % 3] * 2f;
                AddNote(s, barStart + (e * beat / 2), beat * 0.45f, new[] { f }, 0.09f, 0.004f, 0.12f, waveform: 2);
            }

            // Hi-hat on the off-beats.
            for (var b = 0; b < 4; b++)
            {
                var start = (int)((barStart + (b * beat) + (beat / 2)) * SampleRate);
                for (var i = 0; i < 0.05f * SampleRate && start + i < s.Length; i++)
                {
                    var t = (float)i / SampleRate;
                    s[start + i] += rng.NextSigned() * 0.05f * MathF.Exp(-t * 80f);
                }
            }
        }

        return new AudioClip(MusicName, SampleRate, Normalize(s, 0.5f));
    }

    // ---------------------------------------------------------------- helpers

    private static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    private static void AddNote(float[] s, float start, float length, float[] freqs, float gain, float attack, float release, int waveform)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        for (var i = 0; i < count && first + i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var env = Envelope(t, length, attack, release);
            var v = 0f;
            foreach (var f in freqs)
            {
                var ph = f * t;
                v += waveform switch
                {
                    0 => MathF.Sin(MathF.Tau * ph),
                    1 => MathF.Tanh(2.5f * MathF.Sin(MathF.Tau * ph)),
                    _ => (MathF.Sin(MathF.Tau * ph) + (0.25f * MathF.Sin(3 * MathF.Tau * ph))) * MathF.Exp(-t * 6f),
                };
            }

            s[first + i] += v * gain * env;
        }
    }

    /// <summary>Linear attack and release inside a note of <paramref name="length"/> seconds.</summary>
    private static float Envelope(float t, float length, float attack, float release)
    {
        var a = attack > 0 ? Math.Clamp(t / attack, 0f, 1f) : 1f;
        var r = release > 0 ? Math.Clamp((length - t) / release, 0f, 1f) : 1f;
        return a * r;
    }

    private static float Square(float cycles, float softness)
    {
        var x = MathF.Sin(MathF.Tau * cycles);
        return MathF.Tanh(x / MathF.Max(softness, 0.01f) * 0.5f);
    }

    private static float[] LowPass(float[] s, float k)
    {
        var y = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            y += k * (s[i] - y);
            s[i] = y;
        }

        return s;
    }

    private static float[] Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        if (max > 0)
        {
            var k = peak / max;
            for (var i = 0; i < s.Length; i++)
            {
                s[i] *= k;
            }
        }

        return s;
    }

    /// <summary>Noise from a fixed seed: the same sounds every run, without the game's random source.</summary>
    private struct Lcg
    {
        private uint _state;

        public Lcg(uint seed)
        {
            _state = seed;
        }

        public float NextSigned()
        {
            _state = (_state * 1664525u) + 1013904223u;
            return ((_state >> 8) * (2f / 16777216f)) - 1f;
        }
    }
}
