/*
 * Checks two pieces of the open-world display, the coin bar with its timed reward and the guide
 * line that shortens as the player follows it. Each test builds its objects by hand in a bare
 * runtime, without loading a scene, and moves time on by stepping that runtime. The constructor
 * makes the runtime current before a test creates anything in it, and Dispose releases it
 * afterwards.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Flow;
using Kerbside.Game.OpenWorld;

namespace Kerbside.Tests.Game.OpenWorld;

public sealed class HudTests : IDisposable
{
    private readonly Runtime _rt = new(new RuntimeOptions { RethrowExceptions = true });

    public HudTests() => _rt.MakeCurrent();

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void FullCoinBarGrantsSixtySecondsThenEmpties()
    {
        var reward = _rt.CreateObject("Reward");
        reward.SetActive(false);
        var bar = _rt.CreateObject("Bar").AddComponent<CoinFillBar>();
        bar.rewardObject = reward;
        var resets = 0;
        bar.resetFreeEntries = () => resets++;
        // One frame runs before coins are added, so the bar has had its first update.
        _rt.Step(HeadlessHost.FrameTime);

        // The total is held between 0 and 200: -30 leaves 0, and 250 stops at 200, which fills the
        // bar and starts the reward.
        bar.AddCoins(-30);
        Assert.Equal(0, bar.currentCoins);
        bar.AddCoins(250);
        Assert.Equal(200, bar.currentCoins);
        Assert.True(bar.isRewardActive);
        Assert.True(reward.ActiveSelf);
        Assert.Equal(1, resets);
        Assert.True(_rt.Log.Contains("🎉 Reward activated for 60 seconds!"));

        // Coins that arrive during the reward neither raise the total nor restart the timer: the
        // reward is still on after 59.9 seconds and gone after 60.1.
        bar.AddCoins(50);
        HeadlessHost.Advance(_rt, 59.9f);
        Assert.True(bar.isRewardActive);
        Assert.Equal(200, bar.currentCoins);
        HeadlessHost.Advance(_rt, 0.2f);
        Assert.False(bar.isRewardActive);
        Assert.False(reward.ActiveSelf);
        Assert.Equal(0, bar.currentCoins);
        Assert.True(_rt.Log.Contains("⏱️ Reward deactivated. Resetting fill bar."));
        // The bar keeps its own count, so filling it must pay nothing into the stored town coins.
        Assert.Equal(0, _rt.Prefs.GetInt(PrefKeys.Coin));
    }

    [Fact]
    public void PathGuideIsEatenAsThePlayerPassesAndHidesAtTheEnd()
    {
        var player = _rt.CreateObject("Player");
        var o = _rt.CreateObject("Guide");
        var line = o.AddComponent<LineRenderer>();
        var drawer = o.AddComponent<LineRendererPathDrawer>();
        drawer.lineRenderer = line;
        drawer.player = player.Transform;
        drawer.disableOnEnd = true;
        var points = Enumerable.Range(0, 10).Select(i =>
        {
            var p = _rt.CreateObject($"P{i}", o);
            p.Transform.Position = new Vector3(0, 0, i * 10);
            return p.Transform;
        }).ToList();
        drawer.SetUpLine(points);
        // The ten points lie 10 m apart along Z, so the player stands half a metre to the side of
        // point 5, at z = 50.
        player.Transform.Position = new Vector3(0.5f, 0, 50);
        for (var i = 0; i < 3; i++)
        {
            _rt.Step(HeadlessHost.FrameTime);
        }

        // Points 0 to 5 are pulled onto the player, sideways offset included, while point 6 stays
        // at z = 60. The message gives the frame and update rate because the drawer need not
        // update on every frame.
        for (var i = 0; i <= 5; i++)
        {
            Assert.True(player.Transform.Position == points[i].Position, $"point {i} at {points[i].Position}, frame {_rt.Clock.FrameCount}, rate {drawer.updateRate}");
        }

        Assert.Equal(new Vector3(0, 0, 60), points[6].Position);
        // Vertices before the collapse point catch up on the next update; the collapse point is at once.
        Assert.Equal(player.Transform.Position, line.GetPosition(5));
        Assert.True(o.ActiveSelf);

        // The player is now exactly on the last point, z = 90, and disableOnEnd makes the whole
        // guide object inactive.
        player.Transform.Position = new Vector3(0, 0, 90);
        for (var i = 0; i < 3; i++)
        {
            _rt.Step(HeadlessHost.FrameTime);
        }

        Assert.False(o.ActiveSelf);
    }
}
