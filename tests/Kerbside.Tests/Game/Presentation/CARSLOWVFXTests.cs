/*
 * Checks that activating the burst object forces the clock's time scale to 2, and that after 1.5
 * game seconds the burst sets it to 1 and deactivates its own object. The wait runs on game time,
 * so other changes to the scale stretch or stall it. Deactivating the object part way abandons the
 * wait, and the scale stays at 2.
 */
using Kerbside.Engine.Core;
using Kerbside.Game.Presentation;

namespace Kerbside.Tests.Game.Presentation;

public sealed class CARSLOWVFXTests
{
    /// <summary>
    /// The component is added to an inactive object and stepped once, so the later SetActive(true)
    /// is what begins the burst.
    /// </summary>
    private static SceneObject Burst(PresentationRig rig)
    {
        var o = rig.Object("SlowVFX", active: false);
        o.AddComponent<CARSLOWVFX>();
        rig.Step();
        return o;
    }

    /// <summary>
    /// The scale is set outright and not multiplied: 0.01 doubled would be 0.02, and a frozen 0
    /// would stay 0, yet each case must read 2.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.01f)]
    public void ShowingItDoublesTheTimeScaleAtOnceForOneAndAHalfGameSeconds(float before)
    {
        using var rig = new PresentationRig();
        var burst = Burst(rig);
        rig.Rt.Clock.TimeScale = before;

        burst.SetActive(true);
        Assert.Equal(2f, rig.Rt.Clock.TimeScale);
        var start = rig.Rt.Clock.TimeAsDouble;

        // 1.5 s of game time at double speed is 0.75 s of real time.
        rig.Advance(0.7f);
        Assert.Equal(2f, rig.Rt.Clock.TimeScale);
        Assert.True(burst.ActiveSelf);
        rig.Advance(0.1f);
        Assert.Equal(1f, rig.Rt.Clock.TimeScale);
        Assert.False(burst.ActiveSelf);
        // The 0.8 s of real time gives about 1.55 game seconds: 0.75 s at double speed, then 0.05
        // s at normal speed.
        Assert.InRange(rig.Rt.Clock.TimeAsDouble - start, 1.5, 1.7);

        burst.SetActive(true);
        Assert.Equal(2f, rig.Rt.Clock.TimeScale);
    }

    [Theory]
    [InlineData("slowed", 0.5f)]
    [InlineData("frozen", 0f)]
    public void TheBurstEndsAtNormalSpeedWhateverChangedTheScaleMeanwhile(string meanwhile, float set)
    {
        using var rig = new PresentationRig();
        var burst = Burst(rig);
        burst.SetActive(true);
        // This uses 0.6 of the 1.5 game seconds. The remaining 0.9 take 1.8 s of real time at half
        // speed, well inside the 5 s that follow.
        rig.Advance(0.3f);
        rig.Rt.Clock.TimeScale = set;

        // A frozen game never reaches the end of its wait: the burst holds until time runs again.
        rig.Advance(5f);
        Assert.Equal(meanwhile == "frozen" ? 0f : 1f, rig.Rt.Clock.TimeScale);
        Assert.Equal(meanwhile == "frozen", burst.ActiveSelf);
    }

    [Fact]
    public void HidingItMidBurstLeavesTheDoubleSpeed()
    {
        using var rig = new PresentationRig();
        var burst = Burst(rig);
        burst.SetActive(true);
        rig.Advance(0.3f);

        burst.SetActive(false);
        rig.Advance(3f);

        Assert.Equal(2f, rig.Rt.Clock.TimeScale);
    }
}
