using Kerbside.Engine.Input;
using Kerbside.Engine.Logging;
using Kerbside.Engine.Rendering;

namespace Kerbside.Engine.Device;

/// <summary>
/// What the game asks of the device: screen, orientation, safe area, reachability, links,
/// vibration, language and memory. Hosts and tests set the facts; the game only reads them.
/// </summary>
public sealed class DeviceServices
{
    private readonly Log _log;
    private bool _forcedOffline;

    public DeviceServices(Log log)
    {
        _log = log;
    }

    public int ScreenWidth { get; set; } = 1280;

    /// <summary>Fullscreen, render scale and the remembered window; the window host reads it every frame.</summary>
    public DisplaySettings Display { get; } = new();

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Set by tests; otherwise the whole window.</summary>
    public ScreenRect? SafeAreaOverride { get; set; }

    public ScreenRect SafeArea => SafeAreaOverride ?? new ScreenRect(0, 0, ScreenWidth, ScreenHeight);

    public ScreenOrientation Orientation { get; private set; } = ScreenOrientation.LandscapeLeft;

    public bool AutorotateToPortrait { get; set; }

    public bool AutorotateToPortraitUpsideDown { get; set; }

    public bool AutorotateToLandscapeLeft { get; set; } = true;

    public bool AutorotateToLandscapeRight { get; set; } = true;

    /// <summary>Orientation requests are accepted and logged; the window stays landscape.</summary>
    public void SetOrientation(ScreenOrientation orientation)
    {
        Orientation = orientation;
        _log.Message($"Screen orientation set to {orientation}.");
    }

    /// <summary>The network as the host sees it (none until a host or test says otherwise); forced off by --offline.</summary>
    public INetworkProbe NetworkProbe { get; set; } = new FixedNetworkProbe(false);

    public bool ForcedOffline
    {
        get => _forcedOffline;
        set => _forcedOffline = value;
    }

    public bool InternetReachable => !_forcedOffline && NetworkProbe.IsAvailable();

    public void ToggleOffline()
    {
        _forcedOffline = !_forcedOffline;
        _log.Message(_forcedOffline ? "Network forced off." : "Network follows the machine.");
    }

    /// <summary>
    /// The keys every host answers after a frame, not the game: F9 flips the forced-offline switch,
    /// so the network can be taken away and given back at run time; F11 and Alt+Enter switch fullscreen.
    /// </summary>
    public void AnswerHostKeys(InputState input)
    {
        if (input.GetKeyDown(Key.F9))
        {
            ToggleOffline();
        }

        if (input.GetKeyDown(Key.F11) || (input.GetKeyDown(Key.Enter) && (input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt))))
        {
            Display.ToggleFullscreen();
            _log.Message(Display.Fullscreen ? "Fullscreen on." : "Fullscreen off.");
        }
    }

    public IUrlOpener? UrlOpener { get; set; }

    public event Action? Vibrated;

    /// <summary>Desktop stand-in for the phone's vibration: a log line and a camera jolt.</summary>
    public void Vibrate()
    {
        _log.Message("Vibrate");
        Vibrated?.Invoke();
    }

    /// <summary>Opens http and https addresses only; anything else is refused and logged.</summary>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"Refused to open link: {address}");
            return false;
        }

        _log.Message($"Open link: {uri.AbsoluteUri}");
        UrlOpener?.Open(uri);
        return true;
    }

    public string SystemLanguage { get; set; } = "English";

    public int SystemMemoryMegabytes { get; set; } = 8192;

    public string DeviceModel { get; set; } = "Desktop";

    public int QualityLevel { get; set; } = 2;
}
