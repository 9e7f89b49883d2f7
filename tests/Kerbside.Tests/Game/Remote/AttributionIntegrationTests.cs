/*
 * Starts AttributionIntegration against a real AttributionSdk service inside the remote test rig.
 * The service is registered first, then the component is spawned with its settings, and one step
 * lets it start and initialise the SDK. After that a test operation is called by name and its
 * payload is read back from the SDK's recent lines. A second component at the end shows which one
 * the static instance points to.
 */
using System.Text.Json;
using Kerbside.Game.Remote;
using Kerbside.Platform.Services;
using static Kerbside.Tests.Game.Remote.RemoteFlagManagerTests;

namespace Kerbside.Tests.Game.Remote;

public sealed class AttributionIntegrationTests
{
    /// <summary>
    /// Pairs the name of each operation with the "type" its payload must carry. The name is also
    /// used for the reflection lookup and for the log check.
    /// </summary>
    public static TheoryData<string, string> TestPayloads => new()
    {
        { nameof(AttributionIntegration.trackAdClick), "ad_click" },
        { nameof(AttributionIntegration.trackRegister), "register" },
        { nameof(AttributionIntegration.trackLogin), "login" },
        { nameof(AttributionIntegration.trackOrder), "order" },
        { nameof(AttributionIntegration.trackCustomEvent), "custom_event" },
        { nameof(AttributionIntegration.userInit), "user_init" },
        { nameof(AttributionIntegration.userUpdate), "user_update" },
        { nameof(AttributionIntegration.userAdd), "user_add" },
        { nameof(AttributionIntegration.userUnset), "user_unset" },
        { nameof(AttributionIntegration.userAppend), "user_append" },
    };

    [Theory]
    [MemberData(nameof(TestPayloads))]
    public void The_attribution_start_initialises_the_sdk_and_its_test_operations_send_their_payloads(string operation, string type)
    {
        using var rig = new RemoteRig(null);
        var sdk = new AttributionSdk(rig.Ads.Rt, null);
        rig.Ads.Rt.SetService(sdk);
        var first = rig.Ads.Rt.Spawn(() =>
        {
            var a = rig.Ads.Rt.CreateObject("Attribution").AddComponent<AttributionIntegration>();
            // The key and the debug flag are set before the first step, because the start passes
            // them on to the SDK.
            a.AppKey = "deployment-app-key";
            a.isDebug = true;
            return a;
        });
        rig.Ads.Step();

        Assert.True(sdk.IsPreInitialized && sdk.IsInitialized && sdk.HasAppKey);
        Assert.True(sdk.Config!.DebugMode && sdk.Config.LogEnabled);
        Assert.False(sdk.Config.GdprArea || sdk.Config.Coppa || sdk.Config.KidsApp || sdk.Config.Report2G || sdk.Config.DelayDeepLink);
        Assert.True(rig.Ads.Rt.Log.Contains("Distinct Id" + sdk.GetDistinctId()));
        // The app key must not reach the log, even with debug logging on.
        Assert.DoesNotContain(rig.Ads.Rt.Log.Entries, e => e.Text.Contains("deployment-app-key"));
        Assert.Same(first, AttributionIntegration.instance);

        // Type.EmptyTypes picks the overload without parameters, so an overload that takes
        // arguments would not make the lookup ambiguous.
        typeof(AttributionIntegration).GetMethod(operation, Type.EmptyTypes)!.Invoke(first, null);
        // The newest line is the last one, and it must be a complete JSON document by itself.
        var line = JsonDocument.Parse(sdk.RecentLines[^1]).RootElement;
        Assert.Equal(type, line.GetProperty("type").GetString());
        Assert.True(rig.Ads.Rt.Log.Contains(operation));

        // The latest started instance is the one kept.
        var second = rig.Ads.Rt.Spawn(() => rig.Ads.Rt.CreateObject("Attribution2").AddComponent<AttributionIntegration>());
        rig.Ads.Step();
        Assert.Same(second, AttributionIntegration.instance);
    }
}
