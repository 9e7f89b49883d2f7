using Kerbside.Engine.Core;

namespace Kerbside.Game.OpenWorld;

/// <summary>The scene's <see cref="IOpenWorldControls"/> (the first one registered keeps the place).</summary>
public static class OpenWorldControls
{
    private static readonly GameStatic<IOpenWorldControls> _instance = new();

    /// <summary>The live manager, or null; a destroyed one counts as none.</summary>
    public static IOpenWorldControls? Instance
    {
        get => _instance.Value is Component c && !c.Exists() ? null : _instance.Value;
        set => _instance.Value = value;
    }

    /// <summary>Registers <paramref name="controls"/> unless a live one is there already.</summary>
    public static void Register(IOpenWorldControls controls)
    {
        if (Instance == null)
        {
            Instance = controls;
        }
    }
}
