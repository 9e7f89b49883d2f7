using Kerbside.Engine.Prefs;

namespace Kerbside.Game.Flow;

/// <summary>
/// A coin balance kept under one prefs key. The game has two that never mix: the main wallet
/// ("coins", <see cref="Coins"/>) and the open world's ("Coin", <see cref="Coin"/>). Every coin
/// change goes through here, so a balance is read and written one way, and every change asks the
/// store to save at the end of the frame: a crash never takes back coins earned or spent. A wallet
/// holds no balance of its own; it is cheap to make per use.
/// </summary>
public readonly struct Wallet
{
    private readonly PrefsStore _store;

    public Wallet(PrefsStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentException.ThrowIfNullOrEmpty(key);
        _store = store;
        Key = key;
    }

    /// <summary>The prefs key holding this balance.</summary>
    public string Key { get; }

    /// <summary>The stored balance; 0 on a fresh install.</summary>
    public int Balance => _store.GetInt(Key);

    /// <summary>The main wallet: level rewards, menu and ad bonuses, showroom, paint and characters.</summary>
    public static Wallet Coins(PrefsStore store) => new(store, PrefKeys.Coins);

    /// <summary>The open world's wallet, also spent by the second car selector.</summary>
    public static Wallet Coin(PrefsStore store) => new(store, PrefKeys.Coin);

    /// <summary>Adds <paramref name="amount"/> to the balance and writes it, even when it is 0; returns the new balance.</summary>
    public int Add(int amount)
    {
        var balance = Balance + amount;
        _store.SetInt(Key, balance);
        _store.RequestSave();
        return balance;
    }

    /// <summary>
    /// Takes <paramref name="price"/> when the balance covers it (an equal balance does, leaving 0)
    /// and returns true; otherwise leaves the store untouched and returns false.
    /// </summary>
    public bool TrySpend(int price)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(price);
        var balance = Balance;
        if (balance < price)
        {
            return false;
        }

        _store.SetInt(Key, balance - price);
        _store.RequestSave();
        return true;
    }
}
