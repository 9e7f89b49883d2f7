/*
 * Checks what the ad service reports to analytics and attribution when an impression pays, and how
 * it treats custom events and language names. The paid-impression methods do not send at once; the
 * report goes out in the next frame, so tests step the rig between the call and the check. Both
 * services keep their records as JSON lines in RecentLines, which the tests parse to compare
 * names, order, types and values. Custom events and null records are dealt with inside the call
 * itself.
 */
using System.Text.Json;
using Kerbside.Engine.Logging;
using Kerbside.Game.Ads;
using Kerbside.Platform.Services;

namespace Kerbside.Tests.Game.Ads;

public sealed class RevenueEventsTests
{
    /// <summary>
    /// Reads the newest line only; an empty list throws here, so call it once a report is known to
    /// have gone out.
    /// </summary>
    private static JsonElement Last(IReadOnlyList<string> lines) => JsonDocument.Parse(lines[^1]).RootElement;

    [Fact]
    public void A_paid_impression_reaches_analytics_and_attribution_in_the_next_frame()
    {
        using var rig = new AdsRig();
        var ads = rig.StartAds();
        // The attribution record carries this as its country, so it has to be set before the
        // report is made.
        rig.Rt.Device.SystemLanguage = "French";
        var info = new AdInfo("inter-unit", "INTER", "SimExchange", "placement-7", 0.0015);

        ads.analyticsAd_ImpressionEvent(info);
        ads.attributionEvent(info, 3);
        Assert.Empty(rig.Analytics.RecentLines);
        Assert.DoesNotContain(rig.Attribution.RecentLines, l => l.Contains("ad_impression"));
        rig.Step();

        var evt = Last(rig.Analytics.RecentLines);
        Assert.Equal("ad_impression", evt.GetProperty("event").GetString());
        // Properties come out in the order they were written, so this pins the order as well as
        // the names. ToString turns the value into text, which is why a separate check makes sure
        // it was sent as a number.
        var parameters = evt.GetProperty("params").EnumerateObject().Select(p => (p.Name, p.Value.ToString())).ToArray();
        Assert.Equal(
            new[] { ("ad_platform", "AdSdk"), ("ad_source", "SimExchange"), ("ad_unit_name", "inter-unit"), ("ad_format", "INTER"), ("value", "0.0015"), ("currency", "USD") },
            parameters);
        Assert.Equal(JsonValueKind.Number, evt.GetProperty("params").GetProperty("value").ValueKind);

        var record = Last(rig.Attribution.RecentLines);
        // Skips whatever fields come before ad_platform, then requires exactly these, in this
        // order.
        Assert.Equal(
            new[] { "ad_platform", "mediation_platform", "ad_appid", "ad_id", "ad_type", "ad_ecpm", "currency_type", "is_rendered", "customProperties", "checkId" },
            record.EnumerateObject().Select(p => p.Name).SkipWhile(n => n != "ad_platform").ToArray());
        // The two reports use ad_platform differently: analytics puts the SDK there and the
        // network in ad_source, while attribution puts the network there. Likewise ad_id takes the
        // placement, and the ad unit goes into the custom property named placement.
        Assert.Equal("SimExchange", record.GetProperty("ad_platform").GetString());
        Assert.Equal("adsdk", record.GetProperty("mediation_platform").GetString());
        Assert.Equal("placement-7", record.GetProperty("ad_id").GetString());
        Assert.Equal(3, record.GetProperty("ad_type").GetInt32());

        // 0.0015 × 1000 is not exactly 1.5 in doubles; rounding through single precision makes it so.
        Assert.Equal(1.5, record.GetProperty("ad_ecpm").GetDouble());
        Assert.True(record.GetProperty("is_rendered").GetBoolean());
        Assert.Equal("inter-unit", record.GetProperty("customProperties").GetProperty("placement").GetString());
        Assert.Equal("French", record.GetProperty("customProperties").GetProperty("country").GetString());
        Assert.True(rig.Rt.Log.Contains("[SendImpressionData] Platform=SimExchange, AdID=placement-7, AdType=3, Revenue=1.5, Currency=USD"));
    }

    public enum Paid
    {
        Interstitial,
        Rewarded,
        AppOpen,
        Banner,
        Mrec,
    }

    [Theory]
    [InlineData(Paid.AppOpen, 0, "APPOPEN")]
    [InlineData(Paid.Rewarded, 1, "REWARDED")]
    [InlineData(Paid.Interstitial, 3, "INTER")]
    [InlineData(Paid.Banner, 5, "BANNER")]
    [InlineData(Paid.Mrec, 10, "MREC")]
    public void Each_format_is_reported_with_its_code(Paid paid, int code, string formatName)
    {
        using var rig = new AdsRig();
        // The fill rate is 1 and the cooldown has already run out, so neither holds back the
        // format about to be shown.
        var ads = rig.StartAds();
        switch (paid)
        {
            case Paid.Interstitial:
                ads.ShowInterstialAds();
                break;
            case Paid.Rewarded:
                ads.ShowRewardedVideo(null, null);
                break;
            case Paid.AppOpen:
                ads.ShowAppOpenAdIfReady();
                break;
            case Paid.Banner:
                ads.ShowLeftBanner();
                break;
            default:
                ads.ShowMRec();
                break;
        }

        rig.Step(3);

        // Single fails on a second record as well as on a missing one, so an impression must reach
        // each service exactly once.
        var record = rig.Attribution.RecentLines.Select(l => JsonDocument.Parse(l).RootElement).Single(r => r.GetProperty("type").GetString() == "ad_impression");
        Assert.Equal(code, record.GetProperty("ad_type").GetInt32());
        var evt = JsonDocument.Parse(rig.Analytics.RecentLines.Single()).RootElement;
        Assert.Equal(formatName, evt.GetProperty("params").GetProperty("ad_format").GetString());
        Assert.True(evt.GetProperty("params").GetProperty("value").GetDouble() > 0);
        Assert.Equal(paid == Paid.Interstitial, rig.Rt.Log.Contains("Inter Paid"));
    }

    [Fact]
    public void Missing_records_and_failing_services_are_logged_and_dropped()
    {
        using var rig = new AdsRig();
        var ads = rig.StartAds();
        // Both nulls are logged as errors before any frame runs, so they are turned away in the
        // call and not in the later send.
        ads.analyticsAd_ImpressionEvent(null);
        ads.attributionEvent(null, 3);
        Assert.True(rig.Rt.Log.Contains("adInfo is null, cannot log event.", LogLevel.Error));
        Assert.True(rig.Rt.Log.Contains("adInfo is null, cannot proceed with attributionEvent.", LogLevel.Error));

        // The failures occur in the next frame, when the reports are sent. The rig rethrows
        // uncaught exceptions, so the Step below passes only if each one is caught and logged and
        // the first does not stop the second.
        rig.Analytics.FailWith = new InvalidOperationException("analytics down");
        rig.Attribution.FailWith = new InvalidOperationException("attribution down");
        var info = new AdInfo("u", "INTER", "n", "p", 0.01);
        ads.analyticsAd_ImpressionEvent(info);
        ads.attributionEvent(info, 3);
        rig.Step();

        Assert.True(rig.Rt.Log.Contains("analytics down", LogLevel.Error));
        Assert.True(rig.Rt.Log.Contains("Error sending impression data: attribution down", LogLevel.Error));
    }

    /// <summary>
    /// The limit is 40 characters: a to z plus A to N is 26 + 14 = 40 and passes, while one more
    /// letter fails. Hyphens, spaces and accented letters are refused, as are empty and null names.
    /// </summary>
    [Theory]
    [InlineData("level_complete", true)]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMN", true)]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNO", false)]
    [InlineData("level-complete", false)]
    [InlineData("level complete", false)]
    [InlineData("niveau_été", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Custom_events_are_logged_only_with_a_short_plain_name(string? name, bool logged)
    {
        using var rig = new AdsRig();
        var ads = rig.StartAds();
        ads.CustomAnalytics(name!);
        // No frame has run since the call, so a custom event goes out at once, unlike a paid
        // impression.
        Assert.Equal(logged ? 1 : 0, rig.Analytics.RecentLines.Count);
        if (logged)
        {
            var evt = JsonDocument.Parse(rig.Analytics.RecentLines[0]).RootElement;
            Assert.Equal(name, evt.GetProperty("event").GetString());
            Assert.Empty(evt.GetProperty("params").EnumerateObject());
        }
    }

    /// <summary>
    /// A full name matches whatever its case and comes back in its standard spelling; a code is
    /// judged by the language before the hyphen or underscore, so pt-BR gives Portuguese. Chinese
    /// needs the rest as well: zh-Hant is traditional, zh-CN simplified and a bare zh plain
    /// Chinese. An unknown, empty or missing language gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("French", "French")]
    [InlineData("english", "English")]
    [InlineData("SerboCroatian", "SerboCroatian")]
    [InlineData("ChineseTraditional", "ChineseTraditional")]
    [InlineData("fr", "French")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("nb_NO", "Norwegian")]
    [InlineData("sr-Latn", "SerboCroatian")]
    [InlineData("zh-Hant", "ChineseTraditional")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh", "Chinese")]
    [InlineData("Klingon", "Unknown")]
    [InlineData("", "Unknown")]
    [InlineData(null, "Unknown")]
    public void The_country_carries_the_system_language_name(string? language, string name) =>
        Assert.Equal(name, AdsManager.SystemLanguageName(language));
}
