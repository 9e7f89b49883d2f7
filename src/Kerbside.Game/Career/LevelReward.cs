using Kerbside.Engine.Core;
using Kerbside.Engine.Prefs;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Career;

/// <summary>
/// Completing a career level and paying its coins, shared by every finish: the first five levels
/// of a mode (indices 0 to 4) pay the level's reward into the main wallet, later ones pay nothing,
/// and a level pays once however many finishes report it.
/// </summary>
public static class LevelReward
{
    /// <summary>The highest level index that still pays.</summary>
    public const int LastPaidLevel = 4;

    /// <summary>Whether finishing level index <paramref name="level"/> pays its coins.</summary>
    public static bool Pays(int level) => level is >= 0 and <= LastPaidLevel;

    /// <summary>
    /// Tells the level controller the level is complete and, the first time, pays the level's
    /// coins for the stored level index. A second completion lets the controller say why it is
    /// ignored and pays nothing.
    /// </summary>
    public static void Complete(Runtime runtime)
    {
        var manager = CarSceneManager.ins;
        var refs = CarLevelReferences.ins;
        if (!manager.Exists() || !refs.Exists())
        {
            runtime.Log.Warning("Level completion skipped: the scene has no level controller or no level references.");
            return;
        }

        var first = !manager!.LevelEnded;
        manager.onlevelcomplete();
        if (first)
        {
            Pay(runtime.Prefs, refs!.coins);
        }
    }

    /// <summary>Pays <paramref name="coins"/> into the main wallet when the stored level index pays.</summary>
    public static void Pay(PrefsStore prefs, int coins)
    {
        if (Pays(prefs.GetInt(PrefKeys.CarWhichLevelIsSelected)))
        {
            Wallet.Coins(prefs).Add(coins);
        }
    }
}
