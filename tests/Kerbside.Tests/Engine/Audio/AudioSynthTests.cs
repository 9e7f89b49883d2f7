/*
 * Checks the synthesised clip library as plain sample data, with no runtime and no playback. Each
 * test builds its own library with AudioSynth.CreateLibrary, looks clips up by name and examines
 * their length, level, loop seam or repeatability.
 */
using Kerbside.Engine.Audio;

namespace Kerbside.Tests.Engine.Audio;

public class AudioSynthTests
{
    [Theory]
    [InlineData(AudioSynth.EngineName, 0.9f, 1.1f)]
    [InlineData(AudioSynth.HornName, 0.5f, 0.7f)]
    [InlineData(AudioSynth.ImpactName, 0.3f, 0.6f)]
    [InlineData(AudioSynth.AlarmName, 1f, 1.5f)]
    [InlineData(AudioSynth.PickUpName, 0.2f, 0.4f)]
    [InlineData(AudioSynth.ClickName, 0.02f, 0.1f)]
    [InlineData(AudioSynth.ChimesName, 1f, 2f)]
    [InlineData(AudioSynth.MusicName, 7.9f, 8.1f)]
    public void Every_clip_is_audible_in_range_and_about_as_long_as_it_should_be(string name, float min, float max)
    {
        var clip = AudioSynth.CreateLibrary()[name];

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, min, max);
        Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
        // A silent clip would pass the range check above, since zeros lie between -1 and 1; the
        // floor of 0.3 on the peak rules it out.
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
    }

    [Theory]
    [InlineData(AudioSynth.EngineName)]
    [InlineData(AudioSynth.MusicName)]
    [InlineData(AudioSynth.AlarmName)]
    public void Looping_clips_meet_their_start_without_a_jump(string name)
    {
        var s = AudioSynth.CreateLibrary()[name].Samples;

        // Across the loop point the wave moves no more than it does between neighbours inside the clip.
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }

        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep + 1e-6f);
    }

    [Fact]
    public void The_same_clips_come_out_every_time()
    {
        var a = AudioSynth.CreateLibrary();
        var b = AudioSynth.CreateLibrary();
        foreach (var (name, clip) in a)
        {
            // Samples are compared element by element with no tolerance, so noise drawn from an
            // unseeded source would fail here.
            Assert.Equal(clip.Samples, b[name].Samples);
        }
    }
}
