/*
 * Turns calls about ads, accounts, orders and user properties into JSON lines stamped with a time,
 * a type and an id for this instance. The public tracking methods supply a callback that writes
 * their own fields; Track decides whether the record may go out, and Write adds the shared fields
 * and hands it to JsonLinesFile. Init must come before tracking, because Track drops records until
 * IsInitialized is set. Init calls Write directly, so its own record passes neither the FailWith
 * check nor the initialisation check.
 */
using System.Globalization;
using System.Text.Json;
using Kerbside.Engine.Core;
using Kerbside.Engine.Logging;

namespace Kerbside.Platform.Services;

/// <summary>
/// A stand-in marketing attribution SDK: every tracked record becomes one JSON object on a line of
/// attribution.jsonl in the data folder. Records sent before initialisation are logged and dropped,
/// as they would never reach the service. The app key is kept, never logged nor written.
/// A write failure is logged and the record dropped, never thrown.
/// </summary>
public sealed class AttributionSdk
{
    public const string FileName = "attribution.jsonl";

    private readonly Runtime _rt;
    private readonly Log _log;
    private readonly JsonLinesFile _file;
    /// <summary>
    /// Drawn once in the constructor and not saved, so it is constant across the records of one
    /// instance but does not carry over to the next.
    /// </summary>
    private readonly string _distinctId;
    private string? _appKey;
    /// <summary>
    /// Limits the warning about early records to the first one; later drops before Init are silent.
    /// </summary>
    private bool _warnedUninitialised;

    /// <summary>Null <paramref name="path"/> keeps the records in memory only.</summary>
    public AttributionSdk(Runtime rt, string? path)
    {
        _rt = rt;
        _log = rt.Log;
        _file = new JsonLinesFile(path, rt.Log);
        // Two non-negative draws, each padded to eight hex digits, give a fixed length of 16; a
        // draw of 255 becomes 000000ff. The draws come from the runtime's own generator.
        _distinctId = rt.Random.Range(0, int.MaxValue).ToString("x8", CultureInfo.InvariantCulture)
            + rt.Random.Range(0, int.MaxValue).ToString("x8", CultureInfo.InvariantCulture);
    }

    public bool IsPreInitialized { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>True when an app key other than the empty one was given; the key itself stays private.</summary>
    public bool HasAppKey => !string.IsNullOrWhiteSpace(_appKey);

    public AttributionConfig? Config { get; private set; }

    /// <summary>Makes every tracking call throw this, so tests reach the callers' error handling.</summary>
    public Exception? FailWith { get; set; }

    /// <summary>
    /// Includes lines whose file write failed, but not records refused before Init, which never
    /// reach the file object.
    /// </summary>
    public IReadOnlyList<string> RecentLines => _file.Recent;

    /// <summary>
    /// Counts failed file writes only; records refused before Init are not included.
    /// </summary>
    public int Dropped => _file.Dropped;

    /// <summary>
    /// Stores the key and marks the stage, but does not open tracking: Track looks at IsInitialized
    /// alone. Init does not require this call and replaces the key.
    /// </summary>
    public void PreInit(string appKey)
    {
        _appKey = appKey;
        IsPreInitialized = true;
    }

    public void Init(string appKey, AttributionConfig config)
    {
        // Checked before any state changes, so a null config leaves the instance as it was.
        ArgumentNullException.ThrowIfNull(config);
        _appKey = appKey;
        Config = config;
        IsInitialized = true;
        _warnedUninitialised = false;
        if (config.LogEnabled)
        {
            _log.Message($"AttributionSdk initialised (debug {(config.DebugMode ? "on" : "off")}).");
        }

        // Repeating Init replaces Config and writes another init record. The app key is left out
        // of the fields on purpose.
        Write("init", w =>
        {
            w.WriteBoolean("debug", config.DebugMode);
            w.WriteBoolean("log_enabled", config.LogEnabled);
            w.WriteBoolean("gdpr", config.GdprArea);
            w.WriteBoolean("coppa", config.Coppa);
            w.WriteBoolean("kids_app", config.KidsApp);
            w.WriteBoolean("report_2g", config.Report2G);
            w.WriteBoolean("delay_deep_link", config.DelayDeepLink);
            w.WriteNumber("att_waiting_interval", config.AttWaitingInterval);
        });
    }

    public string GetDistinctId() => _distinctId;

    public void TrackAdImpression(AdImpressionRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Track("ad_impression", w =>
        {
            w.WriteString("ad_platform", record.AdPlatform);
            w.WriteString("mediation_platform", record.MediationPlatform);
            w.WriteString("ad_appid", record.AdAppId);
            w.WriteString("ad_id", record.AdId);
            w.WriteNumber("ad_type", record.AdType);
            // Must be finite, since Utf8JsonWriter throws on NaN and infinity.
            w.WriteNumber("ad_ecpm", record.AdEcpm);
            w.WriteString("currency_type", record.CurrencyType);
            w.WriteBoolean("is_rendered", record.IsRendered);
            WriteMap(w, "customProperties", record.CustomProperties);
            w.WriteString("checkId", record.CheckId);
        });
    }

    public void TrackAdClick(string adPlatform, int adType, string adId, string mediationPlatform, IReadOnlyDictionary<string, object>? customProperties, string? checkId) =>
        Track("ad_click", w =>
        {
            w.WriteString("ad_platform", adPlatform);
            w.WriteNumber("ad_type", adType);
            w.WriteString("ad_id", adId);
            w.WriteString("mediation_platform", mediationPlatform);
            WriteMap(w, "customProperties", customProperties);
            w.WriteString("checkId", checkId);
        });

    /// <summary>
    /// Shares its field layout with TrackLogin through WriteAccount; only the record type tells the
    /// two apart.
    /// </summary>
    public void TrackRegister(string type, string status, IReadOnlyDictionary<string, object>? customProperties, string? checkId) =>
        Track("register", w => WriteAccount(w, type, status, customProperties, checkId));

    public void TrackLogin(string type, string status, IReadOnlyDictionary<string, object>? customProperties, string? checkId) =>
        Track("login", w => WriteAccount(w, type, status, customProperties, checkId));

    public void TrackOrder(string orderId, double amount, string currency, string payType, string status, IReadOnlyDictionary<string, object>? customProperties, string? checkId) =>
        Track("order", w =>
        {
            w.WriteString("order_id", orderId);
            // Written as given, with no scaling or rounding, and must be finite like the other
            // numbers.
            w.WriteNumber("amount", amount);
            w.WriteString("currency", currency);
            w.WriteString("pay_type", payType);
            w.WriteString("status", status);
            WriteMap(w, "customProperties", customProperties);
            w.WriteString("checkId", checkId);
        });

    public void TrackCustomEvent(string name, IReadOnlyDictionary<string, object>? customAttributes, IReadOnlyDictionary<string, object>? presetAttributes) =>
        Track("custom_event", w =>
        {
            w.WriteString("name", name);
            WriteMap(w, "custom", customAttributes);
            WriteMap(w, "preset", presetAttributes);
        });

    public void UserInit(IReadOnlyDictionary<string, object> properties) => Track("user_init", w => WriteMap(w, "properties", properties));

    public void UserUpdate(IReadOnlyDictionary<string, object> properties) => Track("user_update", w => WriteMap(w, "properties", properties));

    /// <summary>
    /// The values are recorded as given; no running totals are kept here, so adding them up is left
    /// to whoever reads the records.
    /// </summary>
    public void UserAdd(IReadOnlyDictionary<string, object> properties) => Track("user_add", w => WriteMap(w, "properties", properties));

    public void UserUnset(IReadOnlyList<string> keys) =>
        Track("user_unset", w =>
        {
            // WriteValue emits a bare value, so the property name has to be written first. The
            // list of strings becomes a JSON array.
            w.WritePropertyName("keys");
            JsonLinesFile.WriteValue(w, keys);
        });

    public void UserAppend(IReadOnlyDictionary<string, object> properties) => Track("user_append", w => WriteMap(w, "properties", properties));

    /// <summary>
    /// Common gate for the tracking methods. The fields callback runs only if the record is
    /// accepted, so a dropped record costs no serialisation.
    /// </summary>
    private void Track(string type, Action<Utf8JsonWriter> fields)
    {
        // Comes before the initialisation check, so an injected failure is thrown even when Init
        // has not run.
        if (FailWith != null)
        {
            throw FailWith;
        }

        if (!IsInitialized)
        {
            if (!_warnedUninitialised)
            {
                _warnedUninitialised = true;
                _log.Warning($"AttributionSdk is not initialised; \"{type}\" dropped.");
            }

            return;
        }

        Write(type, fields);
    }

    /// <summary>
    /// Append runs the callback before it returns, so the caller's maps and lists are read during
    /// the tracking call and may be changed afterwards.
    /// </summary>
    private void Write(string type, Action<Utf8JsonWriter> fields)
    {
        var time = _rt.Clock.UnscaledTimeAsDouble;
        _file.Append(w =>
        {
            // Seconds on the unscaled clock, rounded to milliseconds: 12.34567 is written as
            // 12.346.
            w.WriteNumber("time", Math.Round(time, 3));
            w.WriteString("type", type);
            w.WriteString("distinct_id", _distinctId);
            // Runs inside the object that Append has already opened, so callbacks write properties
            // only and must close whatever they open.
            fields(w);
        });
    }

    private static void WriteAccount(Utf8JsonWriter w, string type, string status, IReadOnlyDictionary<string, object>? customProperties, string? checkId)
    {
        // Named "method" because Write has already used "type" for the kind of record.
        w.WriteString("method", type);
        w.WriteString("status", status);
        WriteMap(w, "customProperties", customProperties);
        w.WriteString("checkId", checkId);
    }

    private static void WriteMap(Utf8JsonWriter w, string name, IReadOnlyDictionary<string, object>? map)
    {
        w.WritePropertyName(name);
        // A null map is written as {}, so the property is present in every record that uses it.
        // Nested values follow the type rules of WriteValue.
        JsonLinesFile.WriteValue(w, map ?? new Dictionary<string, object>());
    }
}
