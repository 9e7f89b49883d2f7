/*
 * Checks that KeepRigidbodyInterpolate sets its body to Interpolate when enabled and restores that
 * mode for half a second if something else changes it. After that window a change is left alone,
 * and each new enable opens another window.
 */
using Kerbside.Engine.Physics;
using Kerbside.Game.Presentation;

namespace Kerbside.Tests.Game.Presentation;

public sealed class KeepRigidbodyInterpolateTests
{
    /// <summary>
    /// Changes at 0.1 s and 0.4 s fall inside the window and are undone, while the one at 0.7 s
    /// comes after it and stays.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.4f, true)]
    [InlineData(0.7f, false)]
    public void InterpolationIsPutBackForHalfASecondAfterEnabling(float changedAfter, bool putBack)
    {
        using var rig = new PresentationRig();
        var car = rig.Object("Car");
        var body = car.AddComponent<RigidBody>();
        body.UseGravity = false;
        car.AddComponent<KeepRigidbodyInterpolate>();
        Assert.Equal(RigidBodyInterpolation.Interpolate, body.Interpolation);

        rig.Advance(changedAfter);
        body.Interpolation = RigidBodyInterpolation.None;
        rig.Step(2);

        Assert.Equal(putBack ? RigidBodyInterpolation.Interpolate : RigidBodyInterpolation.None, body.Interpolation);
    }

    [Fact]
    public void EnablingItAgainGuardsAnotherHalfSecond()
    {
        using var rig = new PresentationRig();
        var car = rig.Object("Car");
        var body = car.AddComponent<RigidBody>();
        body.UseGravity = false;
        var keep = car.AddComponent<KeepRigidbodyInterpolate>();
        // One second lets the first window run out, so only the second enable can explain the
        // restored mode below.
        rig.Advance(1f);

        keep.Enabled = false;
        body.Interpolation = RigidBodyInterpolation.Extrapolate;
        keep.Enabled = true;
        Assert.Equal(RigidBodyInterpolation.Interpolate, body.Interpolation);
        rig.Advance(0.3f);
        body.Interpolation = RigidBodyInterpolation.None;
        rig.Step();

        Assert.Same(body, keep.rb);
        Assert.Equal(RigidBodyInterpolation.Interpolate, body.Interpolation);
    }
}
