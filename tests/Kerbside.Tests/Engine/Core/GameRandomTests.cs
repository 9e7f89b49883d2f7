/*
 * Checks seeded random streams for repeatability, independence and range limits. Draw takes 20
 * integers and thereby advances the stream it is given, so each comparison depends on how far a
 * stream has already been read. The first test reaches its generators through Runtime, the others
 * build GameRandom directly.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Tests.Engine.Core;

public sealed class GameRandomTests
{
    private static int[] Draw(GameRandom r) =>
        Enumerable.Range(0, 20).Select(_ => r.Range(0, 1000)).ToArray();

    [Fact]
    public void TheSameSeedRepeatsAndAReseedStartsOver()
    {
        using var a = new Runtime(new RuntimeOptions { Seed = 42 });
        using var b = new Runtime(new RuntimeOptions { Seed = 42 });
        using var c = new Runtime(new RuntimeOptions { Seed = 43 });

        var first = Draw(a.Random);
        Assert.Equal(first, Draw(b.Random));
        Assert.NotEqual(first, Draw(c.Random));

        c.Random.Reseed(42);
        Assert.Equal(42, c.Random.Seed);
        Assert.Equal(first, Draw(c.Random));
    }

    [Fact]
    public void ADerivedStreamFollowsTheSeedAndLeavesTheMainStreamAlone()
    {
        var a = new GameRandom(42);
        var scenery = Draw(a.Derive(7));
        // Matching a fresh generator with seed 42 shows that Derive took no draw from the main
        // stream.
        Assert.Equal(Draw(new GameRandom(42)), Draw(a));

        Assert.Equal(scenery, Draw(new GameRandom(42).Derive(7)));
        Assert.NotEqual(scenery, Draw(new GameRandom(42).Derive(11)));
        Assert.NotEqual(scenery, Draw(new GameRandom(43).Derive(7)));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(4, 5)]
    public void IntegerRangesLeaveOutTheTop(int min, int max)
    {
        var r = new GameRandom(1);
        // The seed is fixed, so the outcome repeats, and 500 draws are ample for ranges of at most
        // ten values. For -5 to 5 the set must be -5 to 4.
        var seen = Enumerable.Range(0, 500).Select(_ => r.Range(min, max)).ToHashSet();
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void FloatRangesStayInside()
    {
        var r = new GameRandom(1);
        for (var i = 0; i < 500; i++)
        {
            var v = r.Range(-2f, 3f);
            Assert.InRange(v, -2f, 3f);
            Assert.InRange(r.Value, 0f, 1f);
        }

        // An empty integer range returns its lower bound.
        Assert.Equal(4, r.Range(4, 4));
    }
}
