/*
 * Tests Animator by playing two hand-made states and stepping a simulated game. Make registers
 * "Open", which runs once over 1 second, and "Spin", which loops every 0.5 seconds; their
 * callbacks receive the normalized time, and "Open" writes it into the object's position. A rig
 * step advances the clock by a sixtieth of a second, so expected times follow from frame counts.
 */
using System.Numerics;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Rendering;
using Kerbside.Tests.Engine.Core;

namespace Kerbside.Tests.Engine.Rendering;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so rigs are not shared between
    /// tests.
    /// </summary>
    private readonly EngineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>An animator whose states write their name and time into the object's position and a list.</summary>
    private (Animator Animator, List<(string, float)> Samples) Make(string name = "Door")
    {
        var o = _rig.Create(name);
        var a = o.AddComponent<Animator>();
        var samples = new List<(string, float)>();
        a.AddState("Open", (t, u) =>
        {
            t.LocalPosition = new Vector3(u, 0, 0);
            samples.Add(("Open", u));
        }, length: 1f, loop: false);
        a.AddState("Spin", (t, u) => samples.Add(("Spin", u)), length: 0.5f, loop: true);
        return (a, samples);
    }

    [Fact]
    public void Playing_a_state_samples_it_at_once_and_then_on_the_game_clock()
    {
        var (a, samples) = Make();
        _rig.Step();
        a.Play("Open");
        // Play samples the state at time 0 itself, before another step, so the object does not
        // show its old pose for a frame.
        Assert.Equal(("Open", 0f), samples[^1]);
        Assert.Equal("Open", a.CurrentState);
        Assert.True(a.IsPlaying("Open"));

        _rig.Step(30);
        Assert.Equal(0.5f, a.NormalizedTime, 3);
        Assert.Equal(0.5f, a.Transform.LocalPosition.X, 3);
        Assert.False(a.IsFinished);

        // 30 + 40 frames are about 1.17 s, past the 1 s length. A state that does not loop stops
        // at 1 and does not wrap.
        _rig.Step(40);
        Assert.Equal(1f, a.NormalizedTime);
        Assert.True(a.IsFinished);
        Assert.Equal(1f, a.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Expected = fraction of (frames / 60 × speed × time scale / 0.5). With speed 2 and 21 frames
    /// that is 0.7 s / 0.5 = 1.4, which wraps to 0.4; 45 frames at speed 1 give 1.5, so 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 45, 0.5f)]
    [InlineData(2f, 1f, 21, 0.4f)]
    [InlineData(1f, 0f, 30, 0f)]
    [InlineData(1f, 0.5f, 54, 0.9f)]
    public void A_looping_state_wraps_its_time_scaled_by_speed_and_time_scale(float speed, float timeScale, int frames, float expected)
    {
        var (a, _) = Make();
        _rig.Step();
        a.Speed = speed;
        _rig.Clock.TimeScale = timeScale;
        a.Play("Spin");

        _rig.Step(frames);

        Assert.Equal(expected, a.NormalizedTime, 2);
    }

    [Fact]
    public void An_unknown_state_warns_and_the_current_one_goes_on()
    {
        var (a, _) = Make("Gate");
        _rig.Step();
        a.Play("Spin");

        a.Play("Close");

        Assert.True(_rig.Runtime.Log.Contains("Animator on 'Gate' has no state 'Close'.", LogLevel.Warning));
        Assert.Equal("Spin", a.CurrentState);
    }

    [Fact]
    public void The_default_state_plays_on_start_unless_another_was_asked_for()
    {
        var (a, _) = Make();
        a.DefaultState = "Spin";
        _rig.Step();
        Assert.Equal("Spin", a.CurrentState);

        var (b, _) = Make("Other");
        b.DefaultState = "Spin";
        // Played before the first step, so the animator has not started yet. Starting must not
        // replace this choice with DefaultState.
        b.Play("Open");
        _rig.Step();
        Assert.Equal("Open", b.CurrentState);
    }

    [Fact]
    public void A_disabled_animator_holds_its_pose()
    {
        var (a, _) = Make();
        _rig.Step();
        a.Play("Open");
        _rig.Step(12);
        a.Enabled = false;
        // About 0.2 after 12 frames. If the animator kept running, the next 30 would take it to
        // about 0.7.
        var held = a.NormalizedTime;

        _rig.Step(30);

        Assert.Equal(held, a.NormalizedTime);
    }
}
