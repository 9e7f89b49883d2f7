/*
 * Walks a character through small physics scenes to check CharacterMotor's climbing, blocking,
 * sliding and falling, and the walk, run and idle states of ThirdPersonController. Each test
 * builds its own CharacterRig, adds blocks or a car, steps a little so things settle, then holds
 * keys and reads the position. Blocks are given by centre and size, with the ground at height 0.
 */
using System.Numerics;
using Kerbside.Engine.Input;
using Kerbside.Platform.Character;
using Kerbside.Tests.Engine.Physics;

namespace Kerbside.Tests.Platform.Character;

public sealed class CharacterMotorTests
{
    // A ledge 2 m ahead across the whole path; the character walks at it for 3 s.
    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(0.30f, true)]
    [InlineData(1.00f, false)]
    public void Walks_up_a_kerb_but_not_a_wall(float ledge, bool climbs)
    {
        using var rig = new CharacterRig();
        // Centred at Z 6 and 8 m deep, the ledge spans Z 2 to 10; half its height as Y puts its
        // foot on the ground.
        rig.Block("Ledge", new Vector3(0f, ledge * 0.5f, 6f), new Vector3(20f, ledge, 8f));
        rig.Step(5);

        rig.Hold(Key.W, 3f);

        if (climbs)
        {
            Assert.True(rig.Position.Z > 3f, $"stopped at z = {rig.Position.Z}");
            Assert.Equal(ledge, rig.Position.Y, 0.03f);
            Assert.True(rig.Motor.IsGrounded);
        }
        else
        {
            // Stopped 0.28 to 0.5 m short of the face at Z 2, the room the body itself takes up.
            Assert.InRange(rig.Position.Z, 1.5f, 1.72f);
            Assert.Equal(0f, rig.Position.Y, 0.03f);
        }
    }

    [Fact]
    public void Stands_still_on_flat_ground_and_idles()
    {
        using var rig = new CharacterRig();
        rig.Step(60);

        Assert.Equal(Vector3.Zero, rig.Position, new Vector3Comparer(0.03f));
        Assert.True(rig.Motor.IsGrounded);
        Assert.Equal(ThirdPersonController.IdleState, rig.Controller.State);
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_an_angle()
    {
        using var rig = new CharacterRig();
        // A wall along X, 2 m ahead; the character heads 45° into it (W + D).
        rig.Block("Wall", new Vector3(0f, 1.5f, 2.5f), new Vector3(30f, 3f, 1f));
        rig.Step(5);

        // D is set first and stays down while Hold presses W, giving the diagonal heading.
        rig.Rt.Input.SetKey(Key.D, true);
        rig.Hold(Key.W, 2f);

        // The sideways half of the motion must survive the contact, while Z stays held at the
        // wall.
        Assert.True(rig.Position.X > 2f, $"did not slide: x = {rig.Position.X}");
        Assert.InRange(rig.Position.Z, 1.5f, 1.72f);
    }

    [Fact]
    public void Cannot_walk_through_a_parked_car()
    {
        using var rig = new CharacterRig();
        var car = rig.ParkedCar(new Vector3(0f, 0f, 5f), yaw: 90f);
        rig.Step(30);
        // Taken after the car has settled, so that sinking onto its wheels is not mistaken for a
        // push.
        var carAt = car.Transform.Position;

        // Four seconds at running speed would carry the character far past the car at Z 5 if
        // nothing stopped it.
        rig.Rt.Input.SetKey(Key.LeftShift, true);
        rig.Hold(Key.W, 4f);

        Assert.True(rig.Position.Z < 5f - 0.5f, $"went into the car: z = {rig.Position.Z}");
        Assert.Equal(carAt, car.Transform.Position, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void Falls_off_a_high_ledge_and_lands()
    {
        using var rig = new CharacterRig(new Vector3(0f, 3f, 0f));
        // The roof's top is at 3 m and its edge at Z 1, so ending beyond 1.5 at height 0 means it
        // walked off and landed.
        rig.Block("Roof", new Vector3(0f, 1.5f, 0f), new Vector3(2f, 3f, 2f));
        rig.Step(5);
        Assert.True(rig.Motor.IsGrounded);

        rig.Hold(Key.W, 2f);

        Assert.Equal(0f, rig.Position.Y, 0.03f);
        Assert.True(rig.Position.Z > 1.5f);
        Assert.True(rig.Motor.IsGrounded);
    }

    [Fact]
    public void Walks_where_the_camera_looks_and_runs_with_shift()
    {
        using var rig = new CharacterRig();
        // With the camera turned 90 degrees, forward is +X: Z must stay near 0 and the body must
        // face 90 too.
        rig.Camera.yaw = 90f;
        rig.Step(5);

        rig.Hold(Key.W, 1f);
        var walked = rig.Position.X;
        rig.Rt.Input.SetKey(Key.LeftShift, true);
        rig.Rt.Input.SetKey(Key.W, true);
        // The state is read while the keys are down, and these ten steps count towards the running
        // distance checked below.
        rig.Step(10);
        Assert.Equal(ThirdPersonController.RunState, rig.Controller.State);
        rig.Hold(Key.W, 1f);

        Assert.InRange(walked, 1.8f, 2.4f);
        Assert.InRange(rig.Position.X - walked, 5f, 7f);
        Assert.Equal(0f, rig.Position.Z, 0.05f);
        Assert.Equal(90f, rig.Character.Transform.EulerAngles.Y, 1f);
    }
}
