/*
 * Tests how a ParticleSystem emits, ages and stops as the engine rig steps the game clock. Frames
 * last one sixtieth of a second, so the expected counts follow from rate, lifetime and number of
 * steps. Tests that start playback by hand take one step first and then call Play or Emit.
 */
using Kerbside.Engine.Rendering;
using Kerbside.Tests.Engine.Core;

namespace Kerbside.Tests.Engine.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly EngineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private ParticleSystem Make(bool playOnAwake = false)
    {
        var ps = _rig.Create("Smoke").AddComponent<ParticleSystem>();
        // The flag is assigned after AddComponent has returned, so a system that read it during
        // the add would see its default instead.
        ps.PlayOnAwake = playOnAwake;
        return ps;
    }

    [Fact]
    public void Play_on_awake_starts_it_and_stop_ends_playing_while_particles_fade_out()
    {
        var ps = Make(playOnAwake: true);
        ps.EmissionRate = 30f;
        ps.StartLifetime = 0.5f;
        _rig.Step(30);
        Assert.True(ps.IsPlaying);
        // Thirty frames are 0.5 s, which at 30 particles a second gives about 15; the range leaves
        // room for births and deaths at the edges.
        Assert.InRange(ps.ParticleCount, 13, 16);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);

        // One frame more than the 0.5 s lifetime, so the youngest particle has expired too.
        _rig.Step(31);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Emission_follows_the_rate_on_the_game_clock()
    {
        var ps = Make();
        ps.EmissionRate = 12f;
        ps.StartLifetime = 10f;
        _rig.Step();
        ps.Play();

        _rig.Step(60);
        Assert.InRange(ps.ParticleCount, 11, 12);

        // With game time frozen, another 60 frames neither emit nor age anything.
        _rig.Clock.TimeScale = 0f;
        _rig.Step(60);
        Assert.InRange(ps.ParticleCount, 11, 12);
    }

    [Fact]
    public void A_one_shot_burst_plays_until_its_duration_is_over_and_its_last_particle_is_gone()
    {
        var ps = Make();
        ps.Loop = false;
        ps.Duration = 0.2f;
        ps.EmissionRate = 0f;
        ps.StartBurst = 20;
        ps.StartLifetime = 0.5f;
        _rig.Step();
        ps.Play();
        Assert.Equal(20, ps.ParticleCount);

        // 20 frames are 0.33 s, past the 0.2 s duration but short of the 0.5 s lifetime, so the
        // live particles keep it playing. The next 15 bring it to 0.58 s.
        _rig.Step(20);
        Assert.True(ps.IsPlaying);

        _rig.Step(15);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stop_with_clear_empties_it_and_max_particles_caps_it()
    {
        var ps = Make();
        ps.MaxParticles = 5;
        _rig.Step();
        ps.Emit(50);
        Assert.Equal(5, ps.ParticleCount);

        ps.Play();
        ps.Stop(clear: true);

        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Deactivating_clears_it_and_reactivating_plays_again_when_it_plays_on_awake()
    {
        var ps = Make(playOnAwake: true);
        ps.StartLifetime = 5f;
        _rig.Step(30);
        Assert.True(ps.ParticleCount > 0);

        ps.Object.SetActive(false);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        ps.Object.SetActive(true);
        Assert.True(ps.IsPlaying);
    }
}
