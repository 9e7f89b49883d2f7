/*
 * Checks the force model of one suspension strut: Compress turns a ray length from mount to road
 * into a spring length and compression, and Load turns that contact plus a spring velocity into a
 * push on the body. The tests share one default handling set and build a fresh strut for the front
 * or rear axle through Strut. Hit converts a wanted spring length to the ray length that Compress
 * takes.
 */
using Kerbside.Platform.Vehicles;

namespace Kerbside.Tests.Platform.Vehicles;

public sealed class SuspensionStrutTests
{
    private const float G = 9.81f;

    private static readonly VehicleHandling Handling = new();

    /// <summary>
    /// The last argument caps the load at two and a half times the weight of the whole car.
    /// </summary>
    private static SuspensionStrut Strut(bool front) =>
        new(Handling.SuspensionTravel, Handling.SpringRate(G, front), Handling.DamperRate(G, front), Handling.Mass * G * 2.5f);

    /// <summary>Ray length from the mount down to the road for a spring at <paramref name="length"/>.</summary>
    private static float Hit(float length) => length + Handling.WheelRadius;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_rest_compression_the_strut_carries_its_wheels_share_of_the_weight(bool front)
    {
        var strut = Strut(front);
        var restLength = Handling.SuspensionTravel * (1f - Handling.RestCompression);

        var contact = strut.Compress(Hit(restLength), Handling.WheelRadius);

        Assert.Equal(Handling.RestCompression, contact.Compression, 1e-4f);
        // An axle carries its share on two wheels, hence the half.
        Assert.Equal(Handling.Mass * G * Handling.AxleShare(front) * 0.5f, strut.Load(contact, 0f), 0.5f);
    }

    [Fact]
    public void Load_rises_with_compression_and_the_bump_stop_is_far_stiffer()
    {
        var strut = Strut(front: true);
        float LoadAt(float length) => strut.Load(strut.Compress(Hit(length), Handling.WheelRadius), 0f);

        Assert.Equal(0f, LoadAt(Handling.SuspensionTravel));
        Assert.True(LoadAt(0.05f) > LoadAt(0.15f));

        // Past the stop the spring length stays at zero but the push keeps growing, eight times as steeply.
        var atStop = LoadAt(0f);
        var past = strut.Compress(Hit(-0.01f), Handling.WheelRadius);
        Assert.Equal(0f, past.Length);
        Assert.Equal(atStop + (strut.Spring * SuspensionStrut.BumpStopStiffness * 0.01f), strut.Load(past, 0f), 1f);
    }

    /// <summary>
    /// Compression is 1 - length / travel, so a length of -1 would give far more than 1.5 and is
    /// cut there; lengths at or beyond full travel give 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1.5f)]
    [InlineData(0.28f, 0f)]
    [InlineData(0.5f, 0f)]
    public void Compression_is_held_between_fully_extended_and_half_past_the_stop(float length, float compression)
    {
        var contact = Strut(front: false).Compress(Hit(length), Handling.WheelRadius);

        Assert.Equal(compression, contact.Compression, 1e-5f);
        Assert.True(contact.Length >= 0f);
    }

    [Theory]
    [InlineData(-2f)]
    [InlineData(2f)]
    public void The_damper_resists_motion_and_the_load_stays_within_its_limits(float springVelocity)
    {
        var strut = Strut(front: true);
        var contact = strut.Compress(Hit(0.15f), Handling.WheelRadius);
        var still = strut.Load(contact, 0f);

        var moving = strut.Load(contact, springVelocity);

        // Body sinking (negative) pushes harder; body rising eases off.
        Assert.Equal(springVelocity < 0f, moving > still);
        // Fifty times the velocity is 100 m/s either way, enough for the damper term to swamp the
        // spring, so the load lands exactly on one of its limits.
        Assert.InRange(strut.Load(contact, 50f * springVelocity), 0f, strut.MaxLoad);
        Assert.Contains(strut.Load(contact, 50f * springVelocity), new[] { 0f, strut.MaxLoad });
    }

    [Fact]
    public void The_anti_roll_bar_moves_load_towards_the_more_compressed_side()
    {
        // The transfer is the difference in compression times the bar's stiffness: 0.2 * 3000 =
        // 600.
        Assert.Equal(600f, SuspensionStrut.AntiRollTransfer(0.6f, 0.4f, 3000f), 1e-3f);
        Assert.Equal(-600f, SuspensionStrut.AntiRollTransfer(0.4f, 0.6f, 3000f), 1e-3f);
        Assert.Equal(0f, SuspensionStrut.AntiRollTransfer(0.45f, 0.45f, 3000f));
    }
}
