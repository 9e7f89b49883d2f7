using System.Numerics;
using Kerbside.Bot;
using Kerbside.Game.Content;

namespace Kerbside.Tests.Bot;

/// <summary>How a level's route becomes legs: which way each is driven, and where it ends.</summary>
public sealed class BotRouteTests
{
    private static LevelData Level(LevelRoute route, Vector3 pose, float yaw) => new()
    {
        Mode = "Parking",
        Spawn = new LevelPose { Position = route[0], Yaw = 90f },
        Finish = new LevelFinish { Tag = "Parked", Position = pose, Pose = new LevelPose { Position = pose, Yaw = yaw } },
        Route = route,
    };

    [Fact]
    public void A_route_that_turns_back_on_itself_is_backed_along_after_the_turn()
    {
        // Past the bay along the aisle, then back into it: no waypoint is marked.
        var route = new LevelRoute(new Vector3[] { new(-18, 0, 0), new(4.5f, 0, 0), new(2.2f, 0, 1.8f), new(0, 0, 5.6f) });

        var legs = BotRoute.From(Level(route, new Vector3(0, 0, 5.6f), 180f)).Legs;

        Assert.Equal(2, legs.Count);
        Assert.False(legs[0].Reverse);
        Assert.True(legs[1].Reverse);
        Assert.Equal(new Vector2(4.5f, 0f), legs[1].Points[0]);
        Assert.Equal(legs[0].Length, legs[1].StartOffset, 3);
    }

    [Fact]
    public void Marked_waypoints_are_reached_backing_up_even_on_a_gentle_bend()
    {
        var route = new LevelRoute();
        route.Add(new Vector3(0, 0, 0), false);
        route.Add(new Vector3(10, 0, 0), false);
        route.Add(new Vector3(16, 0, 2), true);
        route.Add(new Vector3(20, 0, 2), true);

        var legs = BotRoute.From(Level(route, new Vector3(20, 0, 2), 270f)).Legs;

        Assert.Equal(new[] { false, true }, legs.Select(l => l.Reverse));
        Assert.Equal(new Vector2(10f, 0f), legs[1].Points[0]);
    }

    [Theory]
    [InlineData(1.2f, 2)]
    [InlineData(3f, 3)]
    public void The_route_ends_on_the_finish_pose(float shortBy, int points)
    {
        var route = new LevelRoute(new Vector3[] { new(0, 0, 0), new(0, 0, 20f - shortBy) });

        var leg = BotRoute.From(Level(route, new Vector3(0, 0, 20), 0f)).Legs.Single();

        // Near the pose the end moves onto it; further off, the pose is driven to as well.
        Assert.Equal(new Vector2(0f, 20f), leg.Points[^1]);
        Assert.Equal(points, leg.Points.Count);
    }

    [Fact]
    public void Backing_into_a_bay_the_rear_axle_line_leads_into_it()
    {
        var route = new LevelRoute(new Vector3[] { new(-10, 0, 0), new(0, 0, 0), new(0, 0, 8) });
        route.SetReverse(2, true);

        var legs = BotRoute.From(Level(route, new Vector3(0, 0, 8), 180f), 4.7f, 1.35f).Legs;

        // Facing out of the bay at the end, the rear axle is 1.35 m further in than the middle.
        var reverse = legs[1];
        Assert.Equal(new Vector2(0f, 8f), reverse.Points[^1]);
        Assert.True(Vector2.Distance(new Vector2(0f, 9.35f), reverse.Axle![^1]) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(0f, -1f), reverse.HeadingAt(reverse.Points.Count - 1)) < 1e-3f);
    }
}
