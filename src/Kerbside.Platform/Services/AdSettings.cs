using System.Text.Json;
using System.Text.Json.Serialization;
using Kerbside.Engine.IO;
using Kerbside.Engine.Logging;

namespace Kerbside.Platform.Services;

/// <summary>
/// The deployment's ad configuration: the network's SDK key, the ad unit ids, the banner positions
/// and the attribution app key. Kept in the data folder (<see cref="FileName"/>), written with
/// placeholders when absent, so a deployment fills in its own values without touching code. The
/// keys are never logged.
/// </summary>
public sealed class AdSettings
{
    public const string FileName = "ads-settings.json";

    public const string SdkKeyPlaceholder = "YOUR_AD_SDK_KEY";
    public const string BannerPlaceholder = "YOUR_BANNER_AD_UNIT_ID";

    // Its own placeholder: two banners under one id would be one view, and the second would replace the first.
    public const string SecondBannerPlaceholder = "YOUR_SECOND_BANNER_AD_UNIT_ID";
    public const string MrecPlaceholder = "YOUR_MREC_AD_UNIT_ID";
    public const string AppOpenPlaceholder = "YOUR_APP_OPEN_AD_UNIT_ID";
    public const string InterstitialPlaceholder = "YOUR_INTERSTITIAL_AD_UNIT_ID";
    public const string RewardedPlaceholder = "YOUR_REWARDED_AD_UNIT_ID";
    public const string AttributionAppKeyPlaceholder = "YOUR_ATTRIBUTION_APP_KEY";

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public string SdkKey { get; set; } = SdkKeyPlaceholder;

    public string bannerAdUnitId { get; set; } = BannerPlaceholder;

    public string Sec_bannerAdUnitId { get; set; } = SecondBannerPlaceholder;

    public string mrecAdUnitId { get; set; } = MrecPlaceholder;

    public string AppOpenAdUnitId { get; set; } = AppOpenPlaceholder;

    public string Interstitial_id { get; set; } = InterstitialPlaceholder;

    public string Interstitial_ActingAppOpen_id { get; set; } = InterstitialPlaceholder;

    public string ForcedInterstitial_id { get; set; } = InterstitialPlaceholder;

    public string RewardedVideo_id { get; set; } = RewardedPlaceholder;

    /// <summary>Where the first banner sits; the shipped file puts it top-left.</summary>
    public AdPosition First_BannerPos { get; set; } = AdPosition.TopLeft;

    /// <summary>Where the second banner sits; the shipped file puts it top-right so the two do not overlap.</summary>
    public AdPosition Sec_BannerPos { get; set; } = AdPosition.TopRight;

    public string AttributionAppKey { get; set; } = AttributionAppKeyPlaceholder;

    /// <summary>
    /// Reads the settings of <paramref name="dataDir"/>, creating the file with the placeholders when
    /// it is absent. A file that cannot be read is logged and the placeholders are used (the file is
    /// left alone, so a deployment's values are never overwritten). Null: placeholders, in memory.
    /// </summary>
    public static AdSettings LoadOrCreate(string? dataDir, Log log)
    {
        if (dataDir == null)
        {
            return new AdSettings();
        }

        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
        {
            var defaults = new AdSettings();
            try
            {
                Directory.CreateDirectory(dataDir);
                AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(defaults, Json) + "\n"), overwrite: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Ad settings not written to {path}: {e.Message}");
            }

            return defaults;
        }

        try
        {
            var read = JsonSerializer.Deserialize<AdSettings>(BoundedFile.ReadAllText(path, BoundedFile.DocumentLimit), Json);
            if (read == null)
            {
                log.Warning($"Ad settings in {path} are empty; using the placeholders.");
                return new AdSettings();
            }

            read.FillMissing();
            return read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or InvalidDataException)
        {
            // The message of a JSON error quotes no values, so no key can leak through it.
            log.Warning($"Ad settings in {path} could not be read ({e.GetType().Name}); using the placeholders.");
            return new AdSettings();
        }
    }

    // A key written as null in the file reads as its placeholder.
    private void FillMissing()
    {
        SdkKey ??= SdkKeyPlaceholder;
        bannerAdUnitId ??= BannerPlaceholder;
        Sec_bannerAdUnitId ??= SecondBannerPlaceholder;
        mrecAdUnitId ??= MrecPlaceholder;
        AppOpenAdUnitId ??= AppOpenPlaceholder;
        Interstitial_id ??= InterstitialPlaceholder;
        Interstitial_ActingAppOpen_id ??= InterstitialPlaceholder;
        ForcedInterstitial_id ??= InterstitialPlaceholder;
        RewardedVideo_id ??= RewardedPlaceholder;
        AttributionAppKey ??= AttributionAppKeyPlaceholder;
    }

    /// <summary>No key value in the text: settings objects end up in logs and test output.</summary>
    public override string ToString() => $"AdSettings (SDK key {(SdkKey == SdkKeyPlaceholder ? "placeholder" : "set")})";
}
