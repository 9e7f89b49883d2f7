using Kerbside.Engine.Core;

namespace Kerbside.Game.Menu;

/// <summary>
/// The scene's weather manager. For now it only publishes its no-video popup, which the level
/// switcher's skip offer borrows; the weather itself is applied by the full manager.
/// </summary>
public sealed class CarSceneWeather : Behaviour
{
    private static readonly GameStatic<CarSceneWeather> _ins = new();

    public static CarSceneWeather? ins
    {
        get => _ins.Value;
        set => _ins.Value = value;
    }

    /// <summary>Popup telling that no video is available.</summary>
    public SceneObject? NoAdAvailable;

    protected override void OnStarted()
    {
        ins = this;
    }
}
