/*
 * Checks that Touch selects one of four viewpoints and that the camera then eases towards it frame
 * by frame. Every test builds the same scene, touches a number and steps the rig, because Touch
 * only picks the target and the movement happens in the frames after it. The easing is scaled by
 * frame time, so a time scale of 0 stops it.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Mathematics;
using Kerbside.Game.Presentation;

namespace Kerbside.Tests.Game.Presentation;

public sealed class CarCameraChangeTests
{
    /// <summary>
    /// The camera keeps its default pose at the origin, which the tests rely on. Viewpoints stand
    /// at x = 10, 20, 30 and 40 and turn by a further 45 degrees each, so a wrong index shows in
    /// both position and rotation.
    /// </summary>
    private static CarCameraChange Build(PresentationRig rig)
    {
        var change = rig.Object("CameraChange").AddComponent<CarCameraChange>();
        change.cam = rig.Object("Camera").Transform;
        for (var i = 0; i < CarCameraChange.ViewpointCount; i++)
        {
            var view = rig.Object($"View {i}").Transform;
            view.Position = new Vector3(10f * (i + 1), 2f, -4f);
            view.Rotation = MathUtil.Euler(10f, 45f * i, 0f);
            change.pos.Add(view);
        }

        return change;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void TheCameraCoversAFrameTimeShareOfTheWayEachFrameAndSettlesOnTheViewpoint(int n)
    {
        using var rig = new PresentationRig();
        var change = Build(rig);
        var target = change.pos[n]!;
        change.Touch(n);

        rig.Step();
        // Starting from zero, moving a share t of the way lands on target * t, so the expected
        // position needs no separate interpolation.
        Assert.Equal(target.Position * PresentationRig.Frame, change.cam!.Position, new Vector3Tolerance(1e-4f));
        rig.Advance(10f);

        // Each frame leaves a fraction of the distance. After 10 s about e^-10 of some 40 units
        // remains, roughly 0.002, which is under the tolerance.
        Assert.Equal(target.Position, change.cam.Position, new Vector3Tolerance(0.01f));
        Assert.True(Quaternion.Dot(target.Rotation, change.cam.Rotation) > 0.9999f);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void ANumberOutsideTheFourViewpointsLeavesTheCamera(int n)
    {
        using var rig = new PresentationRig();
        var change = Build(rig);
        change.Touch(n);

        rig.Advance(1f);

        Assert.Equal(Vector3.Zero, change.cam!.Position);
    }

    [Fact]
    public void AFrozenGameHoldsTheCamera()
    {
        using var rig = new PresentationRig();
        var change = Build(rig);
        change.Touch(2);
        // Five frames leave the camera well short of the viewpoint, so it would still be moving if
        // time ran.
        rig.Step(5);
        var held = change.cam!.Position;

        rig.Rt.Clock.TimeScale = 0f;
        rig.Advance(1f);

        Assert.Equal(held, change.cam.Position);
    }

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
