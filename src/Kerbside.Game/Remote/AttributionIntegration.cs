/*
 * Brings up the attribution service when the behaviour starts and sends fixed sample events on
 * request. OnStarted publishes the instance and calls InitSDK, which pre-initialises and then
 * initialises with the same key. The track methods log their own name before calling the service
 * through a null check, so with no service registered the log line is all they leave. The two
 * attSuccessCallback overloads only write what they receive to the log.
 */
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Platform.Services;

namespace Kerbside.Game.Remote;

/// <summary>
/// Starts the attribution SDK when the game starts. Also carries handlers for the SDK's callbacks
/// and operations that send fixed test payloads, for checking an integration by hand.
/// </summary>
public sealed class AttributionIntegration : Behaviour
{
    private static readonly GameStatic<AttributionIntegration> _instance = new();

    /// <summary>The app key of the attribution service (deployment setting; never logged).</summary>
    public string AppKey = "";
    /// <summary>
    /// Read once, inside InitSDK, so it must be set before the behaviour starts. It drives the
    /// SDK's debug mode and the logging of the distinct id; LogEnabled stays true either way.
    /// </summary>
    public bool isDebug;

    /// <summary>The most recently started instance.</summary>
    public static AttributionIntegration? instance
    {
        // A destroyed instance reads as null here, so callers need only a null check.
        get => _instance.Value is { } i && i.Exists() ? i : null;
        set => _instance.Value = value;
    }

    /// <summary>
    /// Looked up on each access instead of being cached, so a service registered later is picked up
    /// by the next call.
    /// </summary>
    private AttributionSdk? Sdk => Runtime.GetService<AttributionSdk>();

    protected override void OnStarted()
    {
        instance = this;
        InitSDK();
    }

    public void InitSDK()
    {
        Log.Message("Initializing attribution SDK");
        var sdk = Sdk;
        if (sdk == null)
        {
            Log.Warning("Attribution SDK is not available.");
            return;
        }

        sdk.PreInit(AppKey);
        sdk.Init(AppKey, new AttributionConfig
        {
            MiniGameParameters = null,
            DebugMode = isDebug,
            LogEnabled = true,
            GdprArea = false,
            Coppa = false,
            KidsApp = false,
            Report2G = false,
            DelayDeepLink = false,
            AttWaitingInterval = 0,
            AdvertisingId = null,
            AttributionCallback = null,
            InitCompletedCallback = null,
        });
        // The id is asked for after Init, and it reaches the log in debug mode only.
        if (isDebug)
        {
            Log.Message("Distinct Id" + sdk.GetDistinctId());
        }
    }

    public void initSuccessCallback(int code) => Log.Message(code.ToString(CultureInfo.InvariantCulture));

    public void attSuccessCallback(string attributionData) => Log.Message("Attribution Success: " + attributionData);

    /// <summary>
    /// Zero means success. With any other code only the number is logged and the map is ignored,
    /// even when it is filled.
    /// </summary>
    public void attSuccessCallback(int errorCode, IReadOnlyDictionary<string, object>? attribution)
    {
        if (errorCode != 0)
        {
            Log.Message(errorCode.ToString(CultureInfo.InvariantCulture));
            return;
        }

        // A null map prints as {}. A map with K1 = "V1" and K3 = 2 prints as {K1: V1, K3: 2}; the
        // invariant culture keeps the decimal point the same on every device.
        var text = attribution == null
            ? "{}"
            : "{" + string.Join(", ", attribution.Select(p => $"{p.Key}: {Convert.ToString(p.Value, CultureInfo.InvariantCulture)}")) + "}";
        Log.Message(text);
    }

    /// <summary>
    /// Builds a new dictionary per call, so a change made to one payload cannot show up in the
    /// next.
    /// </summary>
    public Dictionary<string, object> getCustomProperties() => new()
    {
        ["K1"] = "V1",
        ["K2"] = "V2",
        ["K3"] = 2,
    };

    public void trackAdClick()
    {
        Log.Message("trackAdClick");
        Sdk?.TrackAdClick("AdNetwork_Test", 1, "product_id_test", "mediation_test", getCustomProperties(), "123");
    }

    public void trackRegister()
    {
        Log.Message("trackRegister");
        Sdk?.TrackRegister("Social_test", "success_test", getCustomProperties(), null);
    }

    public void trackLogin()
    {
        Log.Message("trackLogin");
        Sdk?.TrackLogin("Social_test", "success1_test", getCustomProperties(), null);
    }

    public void trackOrder()
    {
        Log.Message("trackOrder");
        Sdk?.TrackOrder("order_id_test", 10.5, "CNY", "AIP", "success", getCustomProperties(), null);
    }

    public void trackCustomEvent()
    {
        Log.Message("trackCustomEvent");
        var custom = new Dictionary<string, object>
        {
            ["event001"] = 111,
            ["event002"] = "event002",
            ["_event003"] = 1,
        };
        var preset = new Dictionary<string, object>
        {
            ["_pay_amount"] = 0.55,
            ["_ecpm"] = 1.2,
        };
        Sdk?.TrackCustomEvent("xxx", custom, preset);
    }

    public void userInit()
    {
        Log.Message("userInit");
        Sdk?.UserInit(getCustomProperties());
    }

    public void userUpdate()
    {
        Log.Message("userUpdate");
        Sdk?.UserUpdate(getCustomProperties());
    }

    public void userAdd()
    {
        Log.Message("userAdd");
        // Has its own map with a number under each key, because getCustomProperties holds text
        // under K1 and K2, which cannot be added up.
        Sdk?.UserAdd(new Dictionary<string, object> { ["K1"] = 10, ["K2"] = 100, ["K3"] = 2 });
    }

    public void userUnset()
    {
        Log.Message("userUnset");
        // Takes key names without values; K3 is not in the list.
        Sdk?.UserUnset(new[] { "K1", "K2" });
    }

    public void userAppend()
    {
        Log.Message("userAppend");
        Sdk?.UserAppend(getCustomProperties());
    }

    public void userDelete() => Log.Message("userDelete");
}
