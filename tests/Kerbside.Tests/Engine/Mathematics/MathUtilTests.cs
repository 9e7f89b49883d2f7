/*
 * Pins down the conventions of MathUtil, on which other code can rely. Angles are in degrees,
 * forward is +Z, right is +X and up is +Y; a positive yaw turns forward towards +X and a positive
 * pitch turns it down. Euler applies roll, then pitch, then yaw, and ToEuler has to lead back to
 * the same rotation. Vectors are compared by distance in Near and rotations by their dot product
 * in SameRotation, while the wrapping, stepping and damping helpers are checked with plain
 * numbers.
 */
using System.Numerics;
using Kerbside.Engine.Mathematics;

namespace Kerbside.Tests.Engine.Mathematics;

public sealed class MathUtilTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation are the same rotation, so the sign of the dot product is
    /// ignored. For unit quaternions it is 1 when the rotations are equal.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row holds the three angles, a vector and where it must end up. For (45, 90, 0), pitch
    /// first tips forward to (0, -0.707, 0.707), then yaw carries the Z part over to X, giving
    /// (0.707, -0.707, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 1f, 0f, -1f, 0f, 0f)]
    [InlineData(45f, 90f, 0f, 0f, 0f, 1f, 0.70710677f, -0.70710677f, 0f)]

    // Roll first, then pitch, then yaw: right rolls up, then pitches forward.
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    public void EulerTurnsVectorsTheGamesWay(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var turned = Vector3.Transform(new Vector3(vx, vy, vz), MathUtil.Euler(x, y, z));
        Near(new Vector3(ex, ey, ez), turned);
        // The two overloads must agree exactly, not just within the tolerance.
        Assert.Equal(MathUtil.Euler(x, y, z), MathUtil.Euler(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Pitch stays within 90 degrees of level in these rows (0 to 90 or 270 to 360). Beyond that
    /// the same rotation has another spelling, and the angles would not come back as given.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 0f, 0f)]
    [InlineData(315f, 135f, 0f)]
    [InlineData(350f, 10f, 5f)]
    [InlineData(30f, 200f, 100f)]
    [InlineData(80f, 300f, 350f)]
    [InlineData(280f, 45f, 190f)]
    [InlineData(0f, 0f, 180f)]
    [InlineData(0f, 359.9f, 0f)]
    public void EulerAnglesSurviveARoundTrip(float x, float y, float z)
    {
        var back = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        // The tolerance is wider than Eps because these are degrees up to 360, not parts of a unit
        // vector.
        Near(new Vector3(x, y, z), back, 2e-3f);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 359.99999f));
    }

    /// <summary>
    /// These angles come back spelled differently. A pitch of 180 is past vertical and returns as
    /// yaw 180 with roll 180, and a roll a hair below zero must return as 0, not as nearly 360.
    /// </summary>
    [Theory]
    [InlineData(-90f, 0f, 0f, 270f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 450f, 0f, 0f, 90f, 0f)]
    [InlineData(180f, 0f, 0f, 0f, 180f, 180f)]
    [InlineData(0f, 0f, -0.00001f, 0f, 0f, 0f)]
    public void EulerAnglesComeBackInTheirUsualRange(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        Near(new Vector3(ex, ey, ez), back, 2e-3f);
    }

    /// <summary>
    /// With pitch straight up or down, yaw and roll turn about the same axis, so the split between
    /// them is open. ToEuler settles it by giving a roll of exactly 0, and the test compares
    /// rotations instead of angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f)]
    [InlineData(90f, 30f)]
    [InlineData(270f, 200f)]
    [InlineData(-90f, 45f)]
    public void StraightUpOrDownStillComesBackAsTheSameRotation(float pitch, float yaw)
    {
        var q = MathUtil.Euler(pitch, yaw, 0f);
        var back = MathUtil.ToEuler(q);
        SameRotation(q, MathUtil.Euler(back));
        Assert.Equal(0f, back.Z);
        // Rounding can push a sine just past 1, and an arcsine of that would be NaN.
        Assert.False(float.IsNaN(back.X) || float.IsNaN(back.Y));
    }

    /// <summary>
    /// The directions have various lengths, so LookRotation must not depend on a unit vector, and
    /// the last two run along the up vector itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(3f, 4f, 5f)]
    [InlineData(-2f, -1f, 0.5f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -3f, 0f)]
    public void LookRotationPointsForwardAlongTheDirectionWithALevelRight(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);
        var q = MathUtil.LookRotation(dir, Vector3.UnitY);

        Near(Vector3.Normalize(dir), Vector3.Transform(Vector3.UnitZ, q));
        var right = Vector3.Transform(Vector3.UnitX, q);
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.Equal(1f, right.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(right, Vector3.Normalize(dir)), 4);
        // For a vertical direction no right vector is more level than another, so these checks are
        // skipped; otherwise right must be level and up must not point down.
        if (x != 0f || z != 0f)
        {
            Assert.Equal(0f, right.Y, 4);
            Assert.True(up.Y > 0f);
        }
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 90f, 0f)]
    [InlineData(-1f, 0f, 0f, 0f, 270f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 180f, 0f)]
    [InlineData(0f, -1f, 1f, 45f, 0f, 0f)]
    public void LookRotationAgreesWithEuler(float x, float y, float z, float ex, float ey, float ez) =>
        SameRotation(MathUtil.Euler(ex, ey, ez), MathUtil.LookRotation(new Vector3(x, y, z), Vector3.UnitY));

    /// <summary>
    /// A zero vector has no direction, and normalising it would give NaN, so the identity is the
    /// agreed answer.
    /// </summary>
    [Fact]
    public void LookingNowhereIsNoTurn() =>
        Assert.Equal(Quaternion.Identity, MathUtil.LookRotation(Vector3.Zero, Vector3.UnitY));

    /// <summary>
    /// Wrap360 gives 0 for a full turn, and Wrap180 gives 180 for both 180 and -180. For example
    /// 725 is two turns plus 5, and 190 becomes -170. The last row requires an angle just short of
    /// a full turn to come back as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(360f, 0f, 0f)]
    [InlineData(-90f, 270f, -90f)]
    [InlineData(725f, 5f, 5f)]
    [InlineData(180f, 180f, 180f)]
    [InlineData(190f, 190f, -170f)]
    [InlineData(-180f, 180f, 180f)]
    [InlineData(359.9999f, 0f, 0f)]
    public void AnglesWrap(float degrees, float wrapped360, float wrapped180)
    {
        Assert.Equal(wrapped360, MathUtil.Wrap360(degrees), 3);
        Assert.Equal(wrapped180, MathUtil.Wrap180(degrees), 3);
    }

    /// <summary>
    /// The step is a size without a sign: going from 10 down to 0 by 4 gives 6, and a step of 30
    /// stops at the target.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowardsStepsWithoutOvershooting(float from, float to, float step, float expected) =>
        Assert.Equal(expected, MathUtil.MoveTowards(from, to, step));

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1.5f, 10f)]
    public void LerpClampsItsFraction(float t, float expected) =>
        Assert.Equal(expected, MathUtil.Lerp(0f, 10f, t));

    /// <summary>
    /// Fifty steps of 0.01 cover the same 0.5 seconds as the single call. They agree when the
    /// remaining gap shrinks by a factor that multiplies over time, such as exp(-4 * 0.5), about
    /// 0.135; a plain rate times time would depend on the frame rate.
    /// </summary>
    [Fact]
    public void DampingIsTheSameOverOneLongStepOrManyShortOnes()
    {
        var one = MathUtil.Damp(0f, 10f, 4f, 0.5f);
        var many = 0f;
        for (var i = 0; i < 50; i++)
        {
            many = MathUtil.Damp(many, 10f, 4f, 0.01f);
        }

        Assert.Equal(one, many, 3);
        Near(new Vector3(one, 0, 0), MathUtil.Damp(Vector3.Zero, new Vector3(10, 0, 0), 4f, 0.5f));
    }
}
