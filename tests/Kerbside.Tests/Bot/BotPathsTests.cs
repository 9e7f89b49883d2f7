using System.Numerics;
using Kerbside.Bot;

namespace Kerbside.Tests.Bot;

/// <summary>Corners rounded to what a car can turn, and the line its rear axle traces.</summary>
public sealed class BotPathsTests
{
    /// <summary>The sharpest bend of a densely sampled line: turn between neighbouring segments over their length.</summary>
    private static float SharpestBend(IReadOnlyList<Vector2> line)
    {
        var worst = 0f;
        for (var i = 1; i + 1 < line.Count; i++)
        {
            var a = Vector2.Normalize(line[i] - line[i - 1]);
            var b = Vector2.Normalize(line[i + 1] - line[i]);
            var turn = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f));
            worst = MathF.Max(worst, turn / (0.5f * (Vector2.Distance(line[i], line[i - 1]) + Vector2.Distance(line[i + 1], line[i]))));
        }

        return worst;
    }

    [Fact]
    public void A_corner_with_room_becomes_one_arc_of_the_radius_asked_for()
    {
        var arcs = new List<BotArc>();

        var line = BotPaths.Round(new Vector2[] { new(0, 0), new(0, 20), new(20, 20) }, 5f, arcs);

        var arc = Assert.Single(arcs);
        Assert.Equal(5f, arc.Radius, 3);
        Assert.Equal(5f * MathF.PI / 2f, arc.To - arc.From, 1);
        Assert.Equal(new Vector2(0, 0), line[0]);
        Assert.Equal(new Vector2(20, 20), line[^1]);
        Assert.True(SharpestBend(BotLeg.Resample(line, 0.25f)) <= (1f / 5f) * 1.05f);
    }

    [Fact]
    public void Two_corners_too_close_for_their_arcs_become_one_wider_corner()
    {
        // Two half-turns 2.8 m apart: neither arc of 5 m fits, one of 90° does.
        var arcs = new List<BotArc>();

        var line = BotPaths.Round(new Vector2[] { new(0, 0), new(0, 10), new(2, 12), new(14, 12) }, 5f, arcs);

        var arc = Assert.Single(arcs);
        Assert.Equal(5f, arc.Radius, 3);
        Assert.True(SharpestBend(BotLeg.Resample(line, 0.25f)) <= (1f / 5f) * 1.05f);
    }

    [Fact]
    public void Round_a_circle_the_rear_axle_runs_inside_the_middle()
    {
        // The middle on a circle of 5 m; once settled, the axle 1.35 m behind it is on the
        // circle a car turning that way really traces: sqrt(5² − 1.35²) from the centre.
        const float radius = 5f;
        var middle = Enumerable.Range(0, 400).Select(i => new Vector2(radius * MathF.Cos(i * 0.02f), radius * MathF.Sin(i * 0.02f))).ToList();

        var rear = BotPaths.Tow(middle, 1.35f, new Vector2(0f, 1f), fromEnd: false);

        Assert.Equal(MathF.Sqrt((radius * radius) - (1.35f * 1.35f)), rear[^1].Length(), 2);
        Assert.Equal(1.35f, Vector2.Distance(rear[^1], middle[^1]), 3);
    }
}
