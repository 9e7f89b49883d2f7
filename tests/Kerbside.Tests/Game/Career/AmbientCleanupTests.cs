/*
 * Exercises the removal of street walkers and touched props. Street builds an AIContoller,
 * optionally with a player, and hands out walkers whose DestroyGameObject decides on distance and
 * visibility, then reports to the manager's currentHumans. The walker tests place one at a chosen
 * distance, step some frames and read both the root's destroyed state and that counter. The
 * contact tests call OnCollisionEnter directly instead of simulating an impact.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Career;
using Kerbside.Platform.Ambient;

namespace Kerbside.Tests.Game.Career;

public sealed class AmbientCleanupTests
{
    private sealed class Street : IDisposable
    {
        public Street(bool player = true)
        {
            Manager = Rig.Rt.Spawn(() =>
            {
                // The counter is set to 5 by hand, so one cleared human reads as 4 and an
                // untouched count stays 5. The player is at the origin, which makes a walker's Z
                // its distance.
                var m = Rig.Rt.CreateObject("Ambient").AddComponent<AIContoller>();
                m.maxHumans = 0;
                m.maxCars = 0;
                m.currentHumans = 5;
                if (player)
                {
                    m.player = Rig.Rt.CreateObject("Player").Transform;
                }

                return m;
            });
            Rig.Step();
        }

        public CareerRig Rig { get; } = new();

        public AIContoller Manager { get; }

        public DestroyGameObject Walker(float distance, bool human = true, bool separateRoot = false)
        {
            return Rig.Rt.Spawn(() =>
            {
                var root = Rig.Rt.CreateObject("Pedestrian");
                root.Transform.Position = new Vector3(0, 0, distance);
                // With a separate root the component sits on an object of its own, which outlives
                // the destruction of myRoot and keeps running. Both objects are put at the same
                // distance, so the result doesn't depend on which one is measured.
                var self = separateRoot ? Rig.Rt.CreateObject("Clean-up") : root;
                self.Transform.Position = new Vector3(0, 0, distance);
                var body = Rig.Rt.CreateObject("Body", root).AddComponent<MeshRenderer>();
                var mb = new MeshBuilder();
                mb.AddBox(new Vector3(0, 0.9f, 0), new Vector3(0.5f, 1.8f, 0.5f));
                body.Mesh = mb.Build("Walker");
                var d = self.AddComponent<DestroyGameObject>();
                d.myRoot = root;
                d.myBody = body;
                d.human = human;
                return d;
            });
        }

        /// <summary>A camera at the player looking down the street (+Z).</summary>
        public Camera Camera()
        {
            var cam = Rig.Rt.CreateObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 1.5f, 0);
            cam.Transform.LookAt(new Vector3(0, 1.5f, 10));
            return cam;
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// 149 and 151 bracket a limit of 150. Beyond it an unseen walker goes: a human takes the count
    /// from 5 to 4, a non-human is cleared but leaves it at 5. A walker in view stays even at 151.
    /// </summary>
    [Theory]
    [InlineData(151f, false, true, true, 4)]
    [InlineData(151f, false, false, true, 5)]
    [InlineData(149f, false, true, false, 5)]
    [InlineData(151f, true, true, false, 5)]
    public void AnUnseenWalkerFarFromThePlayerIsClearedAndCounted(float distance, bool seen, bool human, bool cleared, int humansLeft)
    {
        using var street = new Street();
        if (seen)
        {
            // Pushes the far plane well past 151, so the walker counts as seen rather than being
            // cut off by range. The unseen rows have no camera in the scene at all.
            street.Camera().FarClip = 1000f;
        }

        var walker = street.Walker(distance, human);
        street.Rig.Step(3);

        Assert.Equal(cleared, walker.myRoot!.IsDestroyed);
        Assert.Equal(humansLeft, street.Manager.currentHumans);
    }

    [Fact]
    public void ACameraLookingTheOtherWayDoesNotKeepAWalker()
    {
        using var street = new Street();
        var cam = street.Camera();
        // Turns the camera from +Z to -Z, leaving the walker at +200 behind it. This separates "a
        // camera exists" from "a camera sees it".
        cam.Transform.LookAt(new Vector3(0, 1.5f, -10));

        var walker = street.Walker(200f);
        street.Rig.Step();

        Assert.True(walker.myRoot!.IsDestroyed);
    }

    [Fact]
    public void AWalkerIsCountedOffOnceEvenWhenItsCleanUpLivesApart()
    {
        using var street = new Street();
        var walker = street.Walker(300f, separateRoot: true);

        // Ten frames give the surviving component repeated chances to count the same walker again;
        // the counter must still drop only once, from 5 to 4.
        street.Rig.Step(10);

        Assert.True(walker.myRoot!.IsDestroyed);
        Assert.False(walker.IsDestroyed);
        Assert.Equal(4, street.Manager.currentHumans);
    }

    [Fact]
    public void WithoutAPlayerNothingIsCleared()
    {
        using var street = new Street(player: false);
        // 500 is far beyond the clearing distance, so the missing player is the only thing that
        // can keep this walker.
        var walker = street.Walker(500f);

        street.Rig.Step(5);

        Assert.False(walker.myRoot!.IsDestroyed);
        Assert.Equal(5, street.Manager.currentHumans);
    }

    [Theory]
    [InlineData("Poles", true)]
    [InlineData("Car", false)]
    public void TouchingAPoleSwitchesCollisionsWithItOff(string tag, bool ignored)
    {
        using var street = new Street();
        var walker = street.Walker(5f);
        // The collider goes on the walker's own object, because the ignore is checked for exactly
        // this pair.
        var mine = walker.Object.AddComponent<CapsuleCollider>();
        var pole = street.Rig.Rt.CreateObject("Pole");
        pole.Tag = tag;
        var poleCollider = pole.AddComponent<BoxCollider>();

        walker.OnCollisionEnter(new Collision(poleCollider));

        Assert.Equal(ignored, street.Rig.Rt.Physics().GetIgnoreCollision(mine, poleCollider));
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Car", false)]
    public void APropTouchedByThePlayerGoesSixSecondsLater(string tag, bool goes)
    {
        using var rig = new CareerRig();
        var prop = rig.Rt.Spawn(() => rig.Rt.CreateObject("Cone").AddComponent<DestroyOnCollision>());
        var toucher = rig.Rt.CreateObject("Toucher");
        toucher.Tag = tag;
        var contact = new Collision(toucher.AddComponent<BoxCollider>());
        rig.Step();

        prop.OnCollisionEnter(contact);
        rig.Advance(3f);
        // The second contact at 3 s must not restart the countdown. The prop still stands at 5.9 s
        // and is gone at 6.1 s; a restarted timer would have kept it until about 9 s.
        prop.OnCollisionEnter(contact);
        rig.Advance(2.9f);
        Assert.False(prop.Object.IsDestroyed);
        rig.Advance(0.2f);

        Assert.Equal(goes, prop.Object.IsDestroyed);
    }
}
