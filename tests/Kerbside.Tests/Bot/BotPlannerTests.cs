/*
 * Asks the planner for a way from an aisle into a bay between two parked cars, nose first and in
 * reverse, and checks every pose along the answer for contact. Bay builds the request that both
 * tests share, with room for extra obstacles. Positions are in metres on the ground plane, where
 * the second component of a vector is the world's z.
 */
using System.Numerics;
using Kerbside.Bot;

namespace Kerbside.Tests.Bot;

/// <summary>Manoeuvres planned into a bay between two parked cars.</summary>
public sealed class BotPlannerTests
{
    /// <summary>
    /// Half sizes of the car being parked, which is therefore 1.92 m wide and 4.74 m long.
    /// </summary>
    private const float HalfWidth = 0.96f;
    private const float HalfLength = 2.37f;
    private const float RearAxle = 1.35f;

    /// <summary>A bay facing +z at x = 0, between two parked cars, off an aisle running along x.</summary>
    private static BotPlanRequest Bay(bool reverse, params BotBox[] more)
    {
        // The inner sides of the parked cars are at x = -1.8 and 1.8, since 2.7 - 0.9 = 1.8. That
        // leaves a gap of 3.6 m, or 0.84 m on each side of a centred car.
        var parked = new[]
        {
            new BotBox(new Vector2(-2.7f, 6f), Vector2.UnitX, 0.9f, 2.25f, "left car"),
            new BotBox(new Vector2(2.7f, 6f), Vector2.UnitX, 0.9f, 2.25f, "right car"),
        };
        return new BotPlanRequest
        {
            Start = new Vector2(-14f, -1f),
            StartHeading = Vector2.UnitX,
            Goal = new Vector2(0f, 6f),
            GoalHeading = reverse ? -Vector2.UnitY : Vector2.UnitY,
            GoalReverse = reverse,
            Obstacles = parked.Concat(more).ToArray(),
            HalfWidth = HalfWidth,
            HalfLength = HalfLength,
            RearAxle = RearAxle,
            TurnRadius = 4.7f,
            Min = new Vector2(-20f, -6f),
            Max = new Vector2(12f, 10f),
        };
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void It_finds_a_manoeuvre_into_the_bay_that_touches_nothing(bool reverse)
    {
        var request = Bay(reverse);

        var legs = BotPlanner.Plan(request);

        Assert.NotNull(legs);
        // Only the last leg has to match the requested direction; earlier legs may go either way.
        Assert.Equal(reverse, legs![^1].Reverse);
        Assert.True(Vector2.Distance(request.Start, legs[0].Points[0]) < 1e-3f);
        Assert.True(Vector2.Distance(request.Goal, legs[^1].Points[^1]) < 1e-3f);
        Assert.True(Vector2.Distance(request.GoalHeading, legs[^1].HeadingAt(legs[^1].Points.Count - 1)) < 1e-2f);
        foreach (var leg in legs)
        {
            for (var i = 0; i < leg.Points.Count; i++)
            {
                // Every pose on the way is one the car can stand in: its axle 1.35 m behind its middle, clear of both cars.
                Assert.Equal(RearAxle, Vector2.Distance(leg.Points[i], leg.Axle![i]), 3);
                var car = BotBox.Car(leg.Points[i], leg.HeadingAt(i), HalfWidth, HalfLength);
                Assert.DoesNotContain(request.Obstacles, o => o.Overlaps(car));
            }
        }
    }

    [Fact]
    public void A_bay_with_something_in_it_has_no_manoeuvre()
    {
        // At the goal the car covers z from 3.63 to 8.37, so a cone at z = 7 in the middle of the
        // bay blocks the final pose itself, whatever the route.
        var legs = BotPlanner.Plan(Bay(reverse: false, new BotBox(new Vector2(0f, 7f), Vector2.UnitX, 0.3f, 0.3f, "cone")));

        Assert.Null(legs);
    }
}
