/*
 * Verifies the clock's two time lines, real and scaled, and the headless host that drives them.
 * Stepping the rig advances real time by a sixtieth of a second per frame, and game time follows
 * by that amount times TimeScale. Other tests fix the cap on long frames, the values the setters
 * refuse, and when the host ends a run. Most tests step the rig, while the host tests hand its
 * runtime to HeadlessHost, which does the stepping.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Tests.Engine.Core;

namespace Kerbside.Tests.Engine.Time;

public sealed class GameClockTests : IDisposable
{
    private readonly EngineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.01f)]
    [InlineData(2f)]
    public void GameTimeIsRealTimeTimesTheScale(float scale)
    {
        _rig.Clock.TimeScale = scale;
        // 90 frames at 1/60 s are 1.5 s of real time; game time is that multiplied by the scale,
        // so a scale of 0 leaves it at zero.
        _rig.Step(90);

        var c = _rig.Clock;
        Assert.Equal(90, c.FrameCount);
        Assert.Equal(1f / 60f, c.UnscaledDeltaTime, 6);
        Assert.Equal(scale / 60f, c.DeltaTime, 6);
        Assert.Equal(scale / 60f, c.FrameDeltaTime, 6);
        Assert.Equal(1.5, c.UnscaledTimeAsDouble, 5);
        Assert.Equal(1.5f, c.RealtimeSinceStartup, 4);
        Assert.Equal(1.5 * scale, c.TimeAsDouble, 5);
        Assert.Equal(1.5f * scale, c.Time, 4);
    }

    [Fact]
    public void ChangingTheScaleMidRunOnlyStretchesWhatFollows()
    {
        _rig.Step(60);
        _rig.Clock.TimeScale = 0f;
        _rig.Step(60);
        _rig.Clock.TimeScale = 2f;
        _rig.Step(60);

        // Real time is three runs of 1 s. Game time is 1 + 0 + 2, which also makes 3, so a scale
        // applied to time already past would give a different sum.
        Assert.Equal(3.0, _rig.Clock.UnscaledTimeAsDouble, 5);
        Assert.Equal(3.0, _rig.Clock.TimeAsDouble, 5);
    }

    [Fact]
    public void ALongStallAdvancesGameTimeByAtMostTheMaximumStep()
    {
        _rig.Clock.TimeScale = 2f;
        _rig.Runtime.Step(1f);

        Assert.Equal(1f, _rig.Clock.UnscaledDeltaTime);
        // The frame is cut to the maximum first and scaled afterwards, so at scale 2 game time may
        // move by twice the maximum. Real time still counts the full second.
        Assert.Equal(2f * _rig.Clock.MaximumDeltaTime, _rig.Clock.DeltaTime, 6);
        Assert.Equal(1.0, _rig.Clock.UnscaledTimeAsDouble, 6);
    }

    [Fact]
    public void TheFixedStepDefaultsToTwentyMillisecondsAndCanBeSet()
    {
        Assert.Equal(0.02f, _rig.Clock.FixedDeltaTime);
        _rig.Clock.FixedDeltaTime = 0.01f;
        Assert.Equal(0.01f, _rig.Clock.FixedDeltaTime);
    }

    /// <summary>
    /// Covers zero, a negative, NaN and a step that is too long. NaN makes ordinary comparisons
    /// false, so a plain check for values below zero would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(2f)]
    public void NonsenseFixedStepsAreRefused(float step) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => _rig.Clock.FixedDeltaTime = step);

    /// <summary>
    /// Zero is not among these cases because it is a valid scale that pauses the game.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NegativeTimeScalesAreRefused(float scale) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => _rig.Clock.TimeScale = scale);

    [Fact]
    public void FrameRateSettingsAreKept()
    {
        Assert.Equal(-1, _rig.Clock.TargetFrameRate);
        Assert.Equal(1, _rig.Clock.VSyncCount);
        _rig.Clock.TargetFrameRate = 60;
        _rig.Clock.VSyncCount = 0;
        Assert.Equal(60, _rig.Clock.TargetFrameRate);
        Assert.Equal(0, _rig.Clock.VSyncCount);
    }

    [Theory]
    [InlineData(1.0, 60)]
    [InlineData(0.5, 30)]
    [InlineData(10.0, 600)]
    public void TheHeadlessHostStepsExactlyOneSixtiethPerFrameUntilItsLimit(double seconds, int frames)
    {
        // Running at half speed shows that the limit counts real time: 1 s takes 60 frames while
        // game time reaches 0.5 s.
        _rig.Clock.TimeScale = 0.5f;
        var quits = 0;
        _rig.Runtime.Quitting += () => quits++;
        var seen = new List<float>();

        var code = new HeadlessHost().Run(_rig.Runtime, new HostRunOptions
        {
            ExitAfterSeconds = seconds,
            AfterFrame = (rt, _) => seen.Add(rt.Clock.UnscaledDeltaTime),
        });

        Assert.Equal(0, code);
        Assert.Equal(frames, _rig.Clock.FrameCount);
        Assert.All(seen, dt => Assert.Equal(HeadlessHost.FrameTime, dt));
        Assert.Equal(seconds * 0.5, _rig.Clock.TimeAsDouble, 4);
        // Reaching the time limit ends the run as a normal quit, with Quitting raised once and
        // exit code 0.
        Assert.Equal(1, quits);
        Assert.True(_rig.Runtime.QuitRequested);
    }

    [Fact]
    public void TheHeadlessHostStopsWhenTheGameQuits()
    {
        var code = new HeadlessHost().Run(_rig.Runtime, new HostRunOptions
        {
            AfterFrame = (rt, _) =>
            {
                // No time limit is given, so this quit is what ends the run. It is asked for after
                // frame 5, and the count shows that no sixth frame follows.
                if (rt.Clock.FrameCount == 5)
                {
                    rt.Quit();
                }
            },
        });

        Assert.Equal(0, code);
        Assert.Equal(5, _rig.Clock.FrameCount);
    }

    [Fact]
    public void AdvanceStepsWholeFrames()
    {
        HeadlessHost.Advance(_rig.Runtime, 2f);
        // 2 s at 60 frames a second are 120 frames.
        Assert.Equal(120, _rig.Clock.FrameCount);
    }
}
