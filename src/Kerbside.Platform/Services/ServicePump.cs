using Kerbside.Engine.Core;

namespace Kerbside.Platform.Services;

/// <summary>
/// The kept-across-loads behaviour that ticks the stand-in services each frame, so that their
/// callbacks reach the game on the main thread, between frame callbacks, as a real SDK's dispatcher
/// delivers them.
/// </summary>
public sealed class ServicePump : Behaviour
{
    private readonly List<IServiceTick> _services = new();

    /// <summary>The runtime's pump, created (and kept across loads) on first use.</summary>
    public static ServicePump For(Runtime rt)
    {
        var pump = rt.GetService<ServicePump>();
        if (pump != null && pump.Exists())
        {
            return pump;
        }

        var o = rt.CreateObject("PlatformServices");
        rt.KeepAcrossLoads(o);
        pump = o.AddComponent<ServicePump>();
        rt.SetService(pump);
        return pump;
    }

    public void Add(IServiceTick service)
    {
        if (!_services.Contains(service))
        {
            _services.Add(service);
        }
    }

    /// <summary>Ticks every service once; the frame callback does this, tests may call it directly.</summary>
    public void TickAll()
    {
        var now = Clock.UnscaledTimeAsDouble;
        for (var i = 0; i < _services.Count; i++)
        {
            _services[i].Tick(now);
        }
    }

    protected override void OnFrame() => TickAll();
}
