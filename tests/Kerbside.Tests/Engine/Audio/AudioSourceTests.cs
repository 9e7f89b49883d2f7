/*
 * Drives audio sources inside a headless runtime and checks their playback state against counted
 * frames of 1/60 s. Each test builds a speaker through Source and Clip, then alternates player
 * calls with _rig.Step and reads IsPlaying, Time or OneShots. Frame counts stand in for seconds,
 * so 30 frames play 0.5 s at normal pitch. PlayAtFrame covers the one case where Play has to come
 * from inside another component's frame callback.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Tests.Engine.Core;

namespace Kerbside.Tests.Engine.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly EngineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A clip of exactly <paramref name="seconds"/> at 1000 samples a second.</summary>
    private static AudioClip Clip(float seconds) => new("test", 1000, new float[(int)(seconds * 1000)]);

    private AudioSource Source(AudioClip clip, bool playOnAwake = false)
    {
        var s = _rig.Create("Speaker").AddComponent<AudioSource>();
        s.PlayOnAwake = playOnAwake;
        s.Clip = clip;
        return s;
    }

    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(0.5f, 2f, 15)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(1f, 1.5f, 40)]
    public void A_clip_plays_for_its_length_over_its_pitch(float length, float pitch, int frames)
    {
        var s = Source(Clip(length));
        s.Pitch = pitch;
        s.Play();

        // The expected count is length / pitch * 60: 0.5 s at pitch 2 lasts 0.25 s, or 15 frames.
        // Stopping one frame short pins the end from both sides, still playing after 14 and
        // finished on the 15th.
        _rig.Step(frames - 1);
        Assert.True(s.IsPlaying, "stopped early");
        _rig.Step();
        Assert.False(s.IsPlaying, "still playing after its length");
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_position()
    {
        var s = Source(Clip(0.5f));
        s.Loop = true;
        s.Play();

        // 45 frames are 0.75 s, one whole pass of 0.5 s plus 0.25 s, so the position must wrap and
        // not run on.
        _rig.Step(45);

        Assert.True(s.IsPlaying);
        Assert.Equal(0.25f, s.Time, 3);
    }

    [Fact]
    public void Sound_runs_through_a_stopped_game_clock_but_holds_when_paused()
    {
        var s = Source(Clip(0.5f));
        // Game time stands still at scale 0, yet 30 frames still finish the clip, so playback has
        // to advance on unscaled time.
        _rig.Clock.TimeScale = 0f;
        s.Play();
        _rig.Step(30);
        Assert.False(s.IsPlaying);

        s.Play();
        _rig.Step(10);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        // The clip has only 20 frames left, so 100 held frames would end it if the pause let time
        // through.
        _rig.Step(100);
        s.UnPause();
        Assert.True(s.IsPlaying);
        Assert.Equal(10f / 60f, s.Time, 3);

        // Pausing the whole audio system holds the position but, unlike Pause on a source, leaves
        // IsPlaying true. The 10 frames played earlier plus the 20 below make up the 30 of the
        // clip.
        _rig.Runtime.Audio().Paused = true;
        _rig.Step(100);
        Assert.True(s.IsPlaying);
        _rig.Runtime.Audio().Paused = false;
        _rig.Step(20);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_clip_started_during_a_frame_counts_from_the_next_one()
    {
        // The starter is dispatched before the source, so the source's own frame callback follows the Play.
        var starter = _rig.Create("Starter").AddComponent<PlayAtFrame>();
        var s = Source(Clip(0.5f));
        starter.Target = s;
        starter.Frame = 3;

        // Play comes in the third frame and that frame adds nothing to Time. The clip then needs
        // its full 30 frames: 29 leave it playing and one more ends it.
        _rig.Step(3);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        _rig.Step(29);
        Assert.True(s.IsPlaying);
        _rig.Step();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_restarts_and_stop_or_disable_ends_playback()
    {
        var s = Source(Clip(1f));
        s.Play();
        // IsPlaying is true before and after a restart, so the rising serial is what tells the two
        // plays apart.
        var serial = s.PlaySerial;
        _rig.Step(30);
        s.Play();
        Assert.Equal(0f, s.Time);
        Assert.True(s.PlaySerial > serial);

        s.Stop();
        Assert.False(s.IsPlaying);

        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_plays_each_time_the_source_is_enabled_and_muting_keeps_it_playing()
    {
        var s = Source(Clip(10f), playOnAwake: true);
        // Source sets PlayOnAwake and Clip after AddComponent, so this toggle supplies an enable
        // that happens with both in place.
        s.Enabled = false;
        s.Enabled = true;
        Assert.True(s.IsPlaying);

        s.Mute = true;
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.EffectiveVolume);

        var silent = _rig.Create("No clip").AddComponent<AudioSource>();
        silent.Play();
        Assert.False(silent.IsPlaying);
    }

    [Fact]
    public void One_shots_run_beside_the_clip_without_counting_as_playing_and_expire_at_their_length()
    {
        var s = Source(Clip(5f));
        s.PlayOneShot(Clip(0.25f), 0.5f);
        s.PlayOneShot(Clip(0.5f));
        Assert.False(s.IsPlaying);
        Assert.Equal(2, s.OneShots.Count);
        Assert.True(s.OneShots[1].Serial > s.OneShots[0].Serial);

        // The shots last 15 and 30 frames. Checking after 16 and then 31 lands just past each
        // expiry, so the short one goes first and alone.
        _rig.Step(16);
        Assert.Single(s.OneShots);
        _rig.Step(15);
        Assert.Empty(s.OneShots);
    }

    [Fact]
    public void Master_volume_scales_every_source()
    {
        var s = Source(Clip(1f));
        s.Volume = 0.8f;
        _rig.Runtime.Audio().MasterVolume = 0.5f;
        Assert.Equal(0.4f, s.EffectiveVolume, 4);

        // A master volume above 1 is clamped to 1 when read back.
        _rig.Runtime.Audio().MasterVolume = 3f;
        Assert.Equal(1f, _rig.Runtime.Audio().MasterVolume);
    }

    private sealed class PlayAtFrame : Behaviour
    {
        public AudioSource? Target { get; set; }

        public int Frame { get; set; }

        protected internal override void OnFrame()
        {
            // Fires on the single frame whose count equals Frame; Target must be set before then.
            if (Clock.FrameCount == Frame)
            {
                Target!.Play();
            }
        }
    }
}
