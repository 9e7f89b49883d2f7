using System.Numerics;
using Kerbside.Game.Content;

namespace Kerbside.Bot;

/// <summary>
/// Drives a car's rectangle along a route on paper: at every point of every leg the car stands
/// with its middle on the line and its nose where the rear axle line says, and any solid thing
/// of the level it would overlap (with a margin all round) is a contact.
/// </summary>
public static class BotSweep
{
    public static BotContact? FirstContact(BotRoute route, LevelData level, float halfWidth, float halfLength, float margin)
    {
        ArgumentNullException.ThrowIfNull(route);
        ArgumentNullException.ThrowIfNull(level);
        var boxes = BotObstacles.For(level);
        foreach (var leg in route.Legs)
        {
            for (var i = 0; i < leg.Points.Count; i++)
            {
                var p = leg.Points[i];
                var car = BotBox.Car(p, leg.HeadingAt(i), halfWidth + margin, halfLength + margin);
                var y = BotObstacles.RouteHeight(level, p);
                foreach (var box in boxes)
                {
                    if (Vector2.Distance(box.Center, p) <= box.Radius + car.Radius && box.Spans(y) && car.Overlaps(box))
                    {
                        return new BotContact(leg.StartOffset + leg.DistanceOf(i), p, box.Name);
                    }
                }
            }
        }

        return null;
    }
}
