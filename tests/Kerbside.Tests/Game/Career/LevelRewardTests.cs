/*
 * Checks the coin reward for finishing a level: which level indexes pay, which wallet receives it,
 * and that two components reporting the same finish pay once.
 */
using Kerbside.Engine.Logging;
using Kerbside.Engine.Prefs;
using Kerbside.Game.Career;
using Kerbside.Game.Flow;

namespace Kerbside.Tests.Game.Career;

public sealed class LevelRewardTests
{
    /// <summary>
    /// -1 and 5 lie just outside the paying range of 0 to 4.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 250)]
    [InlineData(4, 250)]
    [InlineData(5, 0)]
    public void OnlyTheFirstFiveLevelsPayAndOnlyIntoTheMainWallet(int level, int paid)
    {
        var store = new PrefsStore(null, new Log());
        store.SetInt("CarWhichLevelIsSelected", level);
        store.SetInt("coins", 1000);
        // A second key with a similar name, which has to keep its value.
        store.SetInt("Coin", 7);

        LevelReward.Pay(store, 250);

        Assert.Equal(1000 + paid, store.GetInt("coins"));
        Assert.Equal(7, store.GetInt("Coin"));
    }

    // The player-car rules and the reverse-parking finish complete through the same reward, so a
    // level that both report still pays once.
    [Fact]
    public void TwoFinishesOfOneLevelPayOnce()
    {
        using var rig = new CareerRig();
        var lvl = rig.LoadLevel(GameModes.Parking, 1, coins: 300);
        var reverse = lvl.Car.AddComponent<CarReverseParking>();

        // The calls alternate, so the guard must hold across components as well as for a repeated
        // call on one.
        lvl.Rules.com();
        reverse.com();
        lvl.Rules.com();

        Assert.Equal(300, rig.Rt.Prefs.GetInt("coins"));
        Assert.True(lvl.Complete.ActiveSelf);
    }
}
