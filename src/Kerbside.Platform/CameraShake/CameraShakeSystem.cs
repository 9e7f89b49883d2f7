using Kerbside.Engine.Core;

namespace Kerbside.Platform.CameraShake;

/// <summary>
/// Puts each enabled shaker's offset on its camera after every after-frame callback has run (so
/// it lands on top of whatever pose the camera rigs chose this frame) and takes it off again
/// before the next frame's callbacks, so no game code ever reads a shaken pose.
/// </summary>
internal sealed class CameraShakeSystem : IRuntimeSystem
{
    private readonly List<CameraShaker> _shakers = new();

    public static CameraShakeSystem Of(Runtime runtime)
    {
        var system = runtime.GetSystem<CameraShakeSystem>();
        if (system == null)
        {
            system = new CameraShakeSystem();
            runtime.AddSystem(system);
        }

        return system;
    }

    public void Add(CameraShaker shaker)
    {
        if (!_shakers.Contains(shaker))
        {
            _shakers.Add(shaker);
        }
    }

    public void Remove(CameraShaker shaker) => _shakers.Remove(shaker);

    public void BeforeFrame()
    {
        for (var i = _shakers.Count - 1; i >= 0; i--)
        {
            _shakers[i].RestorePose();
        }
    }

    public void AfterFrame()
    {
        for (var i = _shakers.Count - 1; i >= 0; i--)
        {
            _shakers[i].ApplyFrame();
        }
    }
}
