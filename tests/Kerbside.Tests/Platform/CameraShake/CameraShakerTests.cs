/*
 * Checks that CameraShaker adds its shake on top of the camera's pose after the frame's callbacks
 * and takes it off again before the next ones, so game code sees only the resting pose. NewCamera
 * builds a fresh runtime with a camera under a rig, and Step advances it by 1/60 s frames. Two
 * small behaviours stand in for game code: one records the pose it sees, the other moves the
 * camera late in the frame. The remaining tests cover duration, time scale, seeding, strength,
 * disabling and vibration.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Platform.CameraShake;

namespace Kerbside.Tests.Platform.CameraShake;

public sealed class CameraShakerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The rig and camera get offset positions and the camera a turn, so mixing up local and world
    /// space, or resetting to zero, would show. The caller disposes the runtime.
    /// </summary>
    private static (Runtime Rt, CameraShaker Shaker) NewCamera(int seed = 0x5EED)
    {
        var rt = new Runtime(new RuntimeOptions { RethrowExceptions = true });
        rt.MakeCurrent();
        var rig = rt.CreateObject("Rig");
        rig.Transform.Position = new Vector3(10f, 2f, -5f);
        var cam = rt.CreateObject("Camera", rig);
        cam.Transform.LocalPosition = new Vector3(0f, 1f, -3f);
        cam.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        cam.AddComponent<Camera>();
        var shaker = cam.AddComponent<CameraShaker>();
        shaker.Seed = seed;
        return (rt, shaker);
    }

    private static void Step(Runtime rt, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            rt.Step(Frame);
        }
    }

    /// <summary>Records the pose game code sees during the frame callbacks.</summary>
    private sealed class PoseProbe : Behaviour
    {
        public Transform? Watched;
        public List<Vector3> Seen { get; } = new();

        /// <summary>
        /// Watched has to be set before the first step, or this fails on null.
        /// </summary>
        protected internal override void OnFrame() => Seen.Add(Watched!.LocalPosition);
    }

    /// <summary>Moves the watched object in the after-frame pass, as a camera rig does.</summary>
    private sealed class AfterFrameMover : Behaviour
    {
        public Transform? Moved;

        /// <summary>
        /// The frame count gives a different whole-number X each frame, which lets a test tell a
        /// placed pose from a shaken one.
        /// </summary>
        protected internal override void OnAfterFrame() => Moved!.LocalPosition = new Vector3(Clock.FrameCount, 0f, 0f);
    }

    [Fact]
    public void TheShakeShowsAfterTheFrameButGameCodeOnlyEverSeesTheRestingPose()
    {
        var (rt, shaker) = NewCamera();
        using var _ = rt;
        var t = shaker.Transform;
        var rest = t.LocalPosition;
        var restRotation = t.LocalRotation;
        var probe = rt.CreateObject("Probe").AddComponent<PoseProbe>();
        probe.Watched = t;
        Step(rt);

        shaker.ShakeOnce(2.5f, 5f, 0.5f, 0.5f);
        var moved = 0;
        // Half a second in and half a second out make 60 frames. The bound of 50 leaves room for
        // the first and last ones, where the faded shake is too small to count.
        for (var i = 0; i < 60; i++)
        {
            Step(rt);
            if (Vector3.Distance(t.LocalPosition, rest) > 1e-4f)
            {
                moved++;
            }
        }

        // A few frames past the end, so that the finished shake is dropped and the exact pose is
        // back.
        Step(rt, 3);

        Assert.True(moved > 50, $"shaken in {moved} of 60 frames");
        Assert.All(probe.Seen, p => Assert.Equal(rest, p));
        Assert.Empty(shaker.Shakes);
        Assert.Equal(rest, t.LocalPosition);
        Assert.Equal(restRotation, t.LocalRotation);
    }

    [Fact]
    public void ARigThatMovesTheCameraEachFrameKeepsItsOwnPoseUnderTheShake()
    {
        var (rt, shaker) = NewCamera();
        using var _ = rt;
        var t = shaker.Transform;
        var restRotation = t.LocalRotation;
        var mover = rt.CreateObject("Mover").AddComponent<AfterFrameMover>();
        mover.Moved = t;
        var probe = rt.CreateObject("Probe").AddComponent<PoseProbe>();
        probe.Watched = t;
        Step(rt);
        // The fades total 2.1 s, about 126 frames, so the shake is still running through all 40
        // checked below.
        shaker.ShakeOnce(2.5f, 5f, 0.1f, 2f);

        for (var i = 0; i < 40; i++)
        {
            Step(rt);
            var placed = new Vector3(rt.Clock.FrameCount, 0f, 0f);
            Assert.NotEqual(Vector3.Zero, shaker.PositionOffset);
            // The offset is in the camera's own axes, so it is turned by the camera's rotation
            // before being added to the place the mover chose.
            var expected = placed + Vector3.Transform(shaker.PositionOffset, restRotation);
            Assert.True(Vector3.Distance(expected, t.LocalPosition) < 1e-4f, $"frame {i}: {t.LocalPosition} vs {expected}");
        }

        // Each frame's callbacks see the rig's pose of the frame before, never a shaken one.
        for (var i = 1; i < probe.Seen.Count; i++)
        {
            // Counting starts at 1 because the first callback ran before the mover had placed the
            // camera, and saw its starting pose with Y at 1.
            Assert.Equal(0f, probe.Seen[i].Y);
            Assert.Equal(0f, probe.Seen[i].Z);
            // A whole X means that no shake offset was left in the pose.
            Assert.Equal(MathF.Round(probe.Seen[i].X), probe.Seen[i].X);
        }
    }

    /// <summary>
    /// The fades add up to 1 s. At double speed that passes in 30 frames, at half speed in 120;
    /// with unscaled time it takes 60 whatever the scale, even at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 60)]
    [InlineData(2f, false, 30)]
    [InlineData(0.5f, false, 120)]
    [InlineData(0f, true, 60)]
    [InlineData(2f, true, 60)]
    public void AShakeLastsItsFadesOfGameTimeOrOfRealTimeWhenAskedTo(float timeScale, bool unscaled, int frames)
    {
        var (rt, shaker) = NewCamera();
        using var _ = rt;
        shaker.UseUnscaledTime = unscaled;
        Step(rt);
        rt.Clock.TimeScale = timeScale;
        var shake = shaker.ShakeOnce(2.5f, 5f, 0.5f, 0.5f)!;

        // Checked two frames before the expected end and one frame after it, which allows for
        // rounding in the summed frame times.
        Step(rt, frames - 2);
        Assert.False(shake.IsFinished);
        Step(rt, 3);
        Assert.True(shake.IsFinished);
    }

    [Fact]
    public void AFrozenGameHoldsTheShakeWhereItIs()
    {
        var (rt, shaker) = NewCamera();
        using var _ = rt;
        Step(rt);
        var shake = shaker.ShakeOnce(2.5f, 5f, 0.5f, 0.5f)!;
        // Twenty frames are a third of a second, still inside the fade-in, so both the offset and
        // the fade would change if time went on.
        Step(rt, 20);
        var held = shaker.Transform.LocalPosition;
        var fade = shake.Fade;

        rt.Clock.TimeScale = 0f;
        // Two seconds of real time, twice the shake's length: it would be over if it ran on
        // unscaled time.
        Step(rt, 120);

        Assert.False(shake.IsFinished);
        Assert.Equal(fade, shake.Fade);
        Assert.Equal(held, shaker.Transform.LocalPosition);
    }

    [Fact]
    public void TheSameSeedShakesTheSameWayAndAnotherSeedDoesNot()
    {
        // Each run has its own runtime, so the seed is all that differs. The second shake overlaps
        // the first and has no fade-in, which covers summed shakes too.
        static List<Vector3> Run(int seed)
        {
            var (rt, shaker) = NewCamera(seed);
            using var _ = rt;
            Step(rt);
            shaker.ShakeOnce(2.5f, 5f, 0.5f, 0.5f);
            shaker.ShakeOnce(1f, 12f, 0f, 0.4f);
            var offsets = new List<Vector3>();
            for (var i = 0; i < 60; i++)
            {
                Step(rt);
                offsets.Add(shaker.RotationOffset);
            }

            return offsets;
        }

        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void TheShakeStaysWithinItsMagnitudeAndReachesANoticeableShareOfIt()
    {
        var (rt, shaker) = NewCamera();
        using var _ = rt;
        Step(rt);
        shaker.ShakeOnce(2.5f, 5f, 0.5f, 0.5f);
        var peak = 0f;
        var previous = Vector3.Zero;
        var largestStep = 0f;
        for (var i = 0; i < 60; i++)
        {
            Step(rt);
            var r = shaker.RotationOffset;
            // The largest single axis is measured, not the vector's length, since the magnitude
            // bounds each axis.
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(r.X), MathF.Max(MathF.Abs(r.Y), MathF.Abs(r.Z))));
            largestStep = MathF.Max(largestStep, Vector3.Distance(r, previous));
            previous = r;
        }

        Assert.InRange(peak, 0.5f, 2.5f);

        // Smooth: at roughness 5 a frame moves a fraction of the magnitude, not across it.
        Assert.True(largestStep < 1f, $"largest step {largestStep}");
    }

    [Fact]
    public void AnInactiveShakerTakesNoShakeAndDisablingOneMidShakePutsTheCameraBack()
    {
        var (rt, shaker) = NewCamera();
        using var _ = rt;
        var rest = shaker.Transform.LocalPosition;
        Step(rt);
        shaker.ShakeOnce(2.5f, 5f, 0.5f, 0.5f);
        Step(rt, 20);
        Assert.NotEqual(rest, shaker.Transform.LocalPosition);

        // No frame is stepped before the check, so disabling must restore the pose at once.
        shaker.Enabled = false;

        Assert.Equal(rest, shaker.Transform.LocalPosition);
        Assert.Null(shaker.ShakeOnce(2.5f, 5f, 0.5f, 0.5f));
        shaker.Enabled = true;
        Step(rt, 5);
        // Enabling again does not resume the old shake, although its time was not up.
        Assert.Empty(shaker.Shakes);
        Assert.Equal(rest, shaker.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void TheDeviceVibratingJoltsAnEnabledShaker(bool enabled, bool joltOnVibration, int shakes)
    {
        var (rt, shaker) = NewCamera();
        using var _ = rt;
        shaker.JoltOnVibration = joltOnVibration;
        Step(rt);
        shaker.Enabled = enabled;

        rt.Device.Vibrate();

        // Counted without a step in between: the jolt starts during the Vibrate call, and the
        // vibration is logged whether or not a shaker reacts.
        Assert.Equal(shakes, shaker.Shakes.Count);
        Assert.True(rt.Log.Contains("Vibrate"));
        if (shakes > 0)
        {
            var jolt = shaker.Shakes[0];
            Assert.Equal(CameraShaker.JoltMagnitude, jolt.Magnitude);
            // The fades' length in frames, rounded up, plus two to be surely past the end.
            Step(rt, (int)MathF.Ceiling((CameraShaker.JoltFadeIn + CameraShaker.JoltFadeOut) / Frame) + 2);
            Assert.True(jolt.IsFinished);
        }
    }
}
