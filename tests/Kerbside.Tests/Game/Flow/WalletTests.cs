/*
 * Covers the two coin balances, kept under the separate preference keys coins and Coin, and the
 * rule that a spend takes the full price or changes nothing. Each test builds its own store, so no
 * balance carries over.
 */
using Kerbside.Engine.Logging;
using Kerbside.Engine.Prefs;
using Kerbside.Game.Flow;

namespace Kerbside.Tests.Game.Flow;

public sealed class WalletTests
{
    private static PrefsStore Store() => new(null, new Log());

    /// <summary>
    /// An equal balance is enough: 500 pays for 500 and leaves 0, while 499 is refused and stays
    /// 499.
    /// </summary>
    [Theory]
    [InlineData(500, 500, true, 0)]
    [InlineData(501, 500, true, 1)]
    [InlineData(499, 500, false, 499)]
    [InlineData(0, 0, true, 0)]
    public void ASpendTakesThePriceOnlyWhenTheBalanceCoversIt(int balance, int price, bool spent, int left)
    {
        var store = Store();
        store.SetInt("coins", balance);
        var wallet = Wallet.Coins(store);

        Assert.Equal(spent, wallet.TrySpend(price));
        Assert.Equal(left, wallet.Balance);
    }

    [Fact]
    public void ARefusedSpendOnAFreshInstallWritesNothing()
    {
        var store = Store();

        Assert.False(Wallet.Coins(store).TrySpend(1));
        // The key is checked because the balance would read 0 whether or not the refusal had
        // written it.
        Assert.False(store.HasKey("coins"));
    }

    [Fact]
    public void TheMainWalletAndTheOpenWorldWalletNeverMix()
    {
        var store = Store();
        store.SetInt("coins", 100);
        store.SetInt("Coin", 40);

        Assert.Equal(1100, Wallet.Coins(store).Add(1000));
        Assert.True(Wallet.Coin(store).TrySpend(40));

        Assert.Equal(1100, store.GetInt("coins"));
        Assert.Equal(0, store.GetInt("Coin"));
        Assert.Equal(new[] { "coins", "Coin" }, new[] { Wallet.Coins(store).Key, Wallet.Coin(store).Key });
    }

    /// <summary>
    /// Subtracting -5 would raise the balance from 10 to 15, so the call throws and the stored 10
    /// stays.
    /// </summary>
    [Fact]
    public void ANegativePriceIsRefusedLoudly()
    {
        var store = Store();
        store.SetInt("coins", 10);

        Assert.Throws<ArgumentOutOfRangeException>(() => Wallet.Coins(store).TrySpend(-5));
        Assert.Equal(10, store.GetInt("coins"));
    }
}
