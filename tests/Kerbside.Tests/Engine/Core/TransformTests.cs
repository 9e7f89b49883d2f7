/*
 * Checks the transform arithmetic: Euler angles, composed poses, parenting, look-at, rotation and
 * translation. The expected values pin the conventions: angles are in degrees, an unrotated object
 * faces +Z with +X to its right and +Y up, and a positive turn about Y swings forward towards +X.
 * Tests set a pose through one property and read it back through others, so results go through
 * Near, which allows for float rounding.
 */
using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Tests.Engine.Core;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// Limits the length of the whole difference vector, and serves for angles in degrees as well
    /// as positions.
    /// </summary>
    private const float Eps = 1e-4f;
    private readonly EngineRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row holds the angles, then the expected forward, then the expected right. For example,
    /// 90 about Y takes forward (0,0,1) to (1,0,0) and right (1,0,0) to (0,0,-1), while 90 about X
    /// points forward straight down.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f, -1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f, 0f, 1f, 0f)]
    public void EulerAnglesTurnForwardAndRight(float x, float y, float z, float fx, float fy, float fz, float rx, float ry, float rz)
    {
        var t = _rig.Create("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
        Near(new Vector3(rx, ry, rz), t.Right);
        // The operand order matters: (0,0,1) x (1,0,0) = (0,1,0), and swapping them would give
        // down.
        Near(Vector3.Cross(t.Forward, t.Right), t.Up);
    }

    [Fact]
    public void AChildsWorldPoseComposesItsParentsPositionRotationAndScale()
    {
        var parent = _rig.Create("P").Transform;
        var child = _rig.Create("C", parent.Object).Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale applies first, then rotation, then position: (0,0,1) doubles to (0,0,2), turns to
        // (2,0,0), and moves by (10,0,0) to (12,0,0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(12, 0, 0), parent.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        // A direction takes the rotation but neither scale nor position, so its length stays 1.
        Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.UnitZ));

        // Moving an ancestor moves the child, even after the child's pose was read.
        parent.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);
        parent.Rotation = Quaternion.Identity;
        // With the turn gone, the scaled offset is (0,0,2) again, added to (0,5,0).
        Near(new Vector3(0, 5, 2), child.Position);
        Near(Vector3.UnitZ, child.Forward);
    }

    [Fact]
    public void SettingTheWorldPoseOfAChildKeepsItWhereAsked()
    {
        var parent = _rig.Create("P").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 45, 0);
        var child = _rig.Create("C", parent.Object).Transform;

        child.Position = new Vector3(-4, 0, 7);
        child.EulerAngles = new Vector3(0, 10, 0);
        Near(new Vector3(-4, 0, 7), child.Position);
        Near(new Vector3(0, 10, 0), child.EulerAngles);
        // The local turn is 10 - 45 = -35 degrees, which is read back as 325.
        Near(new Vector3(0, 325, 0), child.LocalEulerAngles);

        child.SetPositionAndRotation(new Vector3(5, 5, 5), Quaternion.Identity);
        Near(new Vector3(5, 5, 5), child.Position);
        Near(Vector3.UnitZ, child.Forward);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsEitherTheWorldOrTheLocalPose(bool keepWorldPose)
    {
        var parent = _rig.Create("P").Transform;
        parent.Position = new Vector3(0, 0, 10);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var t = _rig.Create("T").Transform;
        t.Position = new Vector3(1, 0, 0);

        t.SetParent(parent, keepWorldPose);

        Assert.Same(parent, t.Parent);
        Assert.Same(t, parent.GetChild(0));
        Assert.True(t.IsChildOf(parent));
        if (keepWorldPose)
        {
            Near(new Vector3(1, 0, 0), t.Position);
            Near(Vector3.UnitZ, t.Forward);
        }
        else
        {
            // The local offset (1,0,0) is kept, so the parent's turn makes it (0,0,-1), and adding
            // (0,0,10) gives (0,0,9).
            Near(new Vector3(1, 0, 0), t.LocalPosition);
            Near(new Vector3(0, 0, 9), t.Position);
        }
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnDescendantsChild()
    {
        var a = _rig.Create("A");
        var b = _rig.Create("B", a);
        // B is already below A, so accepting this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// The rows are offsets from the object at (1,1,1), not targets. The last one is straight up,
    /// where forward runs parallel to world up and a level right vector cannot come from their
    /// cross product.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(-3f, 4f, -3f)]
    [InlineData(0f, 7f, 0f)]
    public void LookAtPointsForwardAtTheTarget(float x, float y, float z)
    {
        var t = _rig.Create("T").Transform;
        t.Position = new Vector3(1, 1, 1);
        var target = new Vector3(1 + x, 1 + y, 1 + z);
        t.LookAt(target);

        Near(Vector3.Normalize(target - t.Position), t.Forward);
        Assert.True(MathF.Abs(t.Right.Y) < Eps, "look-at keeps the horizon level");
    }

    [Fact]
    public void RotateTurnsInLocalSpaceAndTranslateMovesInWorldSpace()
    {
        var t = _rig.Create("T").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        t.Rotate(new Vector3(90, 0, 0));
        // After the 90 degree turn, pitching about the object's own right axis tips forward down.
        // About the world X axis, forward (1,0,0) would not have moved.
        Near(new Vector3(0, -1, 0), t.Forward);

        t.Translate(new Vector3(0, 0, 2));
        // Forward points down at this moment, so a move in local space would have ended at
        // (0,-2,0).
        Near(new Vector3(0, 0, 2), t.Position);
    }
}
