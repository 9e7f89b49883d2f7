/*
 * Checks how a Power pickup bobs, pulses and spins as the rig's game clock advances. Pickup builds
 * the object in a known start pose, a test adjusts the component's public fields before the first
 * frame, and the pose after a given time is compared with one worked out from that start. The last
 * test also switches single animations off in mid-motion and checks the others against a snapshot.
 */
using System.Numerics;
using Kerbside.Engine.Mathematics;
using Kerbside.Game.Presentation;

namespace Kerbside.Tests.Game.Presentation;

public sealed class PowerTests
{
    private static readonly Vector3 Start = new(3f, 2f, -1f);

    /// <summary>
    /// The start pose is deliberately not the default one. A start scale of 2 shows that the pulse
    /// multiplies the scale, and the 90 degree tilt about X makes a turn about the object's own Y
    /// axis differ from one about the world's. Without a spin argument the pickup does not rotate.
    /// </summary>
    private static Power Pickup(PresentationRig rig, Vector3? spin = null, float speed = 1f)
    {
        var o = rig.Object("Pickup");
        o.Transform.LocalPosition = Start;
        o.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        o.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        var power = o.AddComponent<Power>();
        power.rotationSpeedsInDegreePerSecond = spin ?? Vector3.Zero;
        power.speed = speed;
        return power;
    }

    /// <summary>With the defaults: a 1-unit bob and a 0.5× to 1.5× pulse, both with a 5 s period.</summary>
    [Theory]
    [InlineData(1.25f, 1f, 3f)]
    [InlineData(2.5f, 0f, 2f)]
    [InlineData(3.75f, -1f, 1f)]
    [InlineData(5f, 0f, 2f)]
    public void APickupBobsAndPulsesWithTheGameClock(float seconds, float height, float scale)
    {
        using var rig = new PresentationRig();
        var power = Pickup(rig);

        rig.Advance(seconds);

        var t = power.Transform;
        // A quarter period is the peak: at 1.25 s of 5 s the sine is 1, so Y is 2 + 1 = 3 and the
        // scale is 2 × 1.5 = 3. At 3.75 s it is -1, which gives Y = 1 and scale 2 × 0.5 = 1.
        Assert.Equal(Start.Y + height, t.LocalPosition.Y, 0.001f);
        Assert.Equal(Start.X, t.LocalPosition.X);
        Assert.Equal(scale, t.LocalScale.X, 0.001f);
    }

    [Fact]
    public void AZeroPeriodStopsTheBobAndThePulse()
    {
        using var rig = new PresentationRig();
        var power = Pickup(rig);
        power.yOffsetCycleDuration = 0f;
        power.scaleCycleDuration = 0f;

        // With the default periods this is the moment of greatest offset, so a bob or pulse still
        // running could not pass for the start pose.
        rig.Advance(1.25f);

        Assert.Equal(Start, power.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f, 2f, 2f), power.Transform.LocalScale);
    }

    [Theory]
    [InlineData(RotationType.SelfAxis, 1f)]
    [InlineData(RotationType.WorldAxis, 1f)]
    [InlineData(RotationType.SelfAxis, 0f)]
    public void APickupSpinsAboutItsOwnOrTheWorldsAxes(RotationType axes, float speed)
    {
        using var rig = new PresentationRig();
        var power = Pickup(rig, spin: new Vector3(0f, 90f, 0f), speed: speed);
        power.rotationType = axes;
        var start = power.Transform.Rotation;

        rig.Advance(1f);

        var turn = MathUtil.Euler(0f, 90f * speed, 0f);
        // Quaternion products apply the right-hand factor first. A turn on the left is therefore
        // made about the world's axes, and one on the right about the object's own.
        var expected = axes == RotationType.WorldAxis ? turn * start : start * turn;
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product above 0.9999 allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, power.Transform.Rotation)) > 0.9999f, $"{power.Transform.EulerAngles}");
    }

    [Theory]
    [InlineData("bob")]
    [InlineData("pulse")]
    [InlineData("spin")]
    public void SwitchingAnAnimationOffPutsTheStartPoseBackAtOnce(string animation)
    {
        using var rig = new PresentationRig();
        var power = Pickup(rig, spin: new Vector3(30f, 45f, 0f));
        var t = power.Transform;
        var startRotation = t.LocalRotation;
        // At 1.1 s the bob is near 0.98 of its height, so all three animations are well away from
        // the start pose when one is switched off.
        rig.Advance(1.1f);

        // Each case checks the pose before another frame is stepped, so the setter itself must
        // restore it.
        switch (animation)
        {
            case "bob":
                power.SetAnimateYOffset(false);
                Assert.False(power.GetAnimateYOffset());
                Assert.Equal(Start, t.LocalPosition);
                break;
            case "pulse":
                power.SetAnimateScale(false);
                Assert.False(power.GetAnimateScale());
                Assert.Equal(new Vector3(2f, 2f, 2f), t.LocalScale);
                break;
            default:
                power.SetAnimateRotation(false);
                Assert.False(power.GetAnimateRotation());
                Assert.Equal(startRotation, t.LocalRotation);
                break;
        }

        // Half a second later the bob has moved from about 0.98 to about 0.90, so a running
        // animation cannot match its snapshot by chance.
        var position = t.LocalPosition;
        var scale = t.LocalScale;
        var rotation = t.LocalRotation;
        rig.Advance(0.5f);

        // The one switched off stays put; the others go on.
        Assert.Equal(animation == "bob", position == t.LocalPosition);
        Assert.Equal(animation == "pulse", scale == t.LocalScale);
        Assert.Equal(animation == "spin", rotation == t.LocalRotation);
    }
}
