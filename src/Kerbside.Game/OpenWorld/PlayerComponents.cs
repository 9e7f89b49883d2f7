using Kerbside.Engine.Core;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// The on-foot character's memory of the last car whose boarding point it touched. Only what the
/// missions read lives here; the on-foot kit's version of this component supersedes it.
/// </summary>
public sealed class PlayerComponents : Behaviour
{
    private static readonly GameStatic<PlayerComponents> _instance = new();

    /// <summary>Roster index of the last vehicle whose boarding point the character touched.</summary>
    public int haveToEnterValue;

    public static PlayerComponents? instance
    {
        get => _instance.Value is { } i && i.Exists() ? i : null;
        set => _instance.Value = value;
    }

    protected override void OnCreated()
    {
        if (instance == null)
        {
            instance = this;
        }
    }
}
