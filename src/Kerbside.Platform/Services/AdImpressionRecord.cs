namespace Kerbside.Platform.Services;

/// <summary>A paid ad impression as the attribution SDK takes it; written with the SDK's field names, in its order.</summary>
public sealed class AdImpressionRecord
{
    public string AdPlatform { get; init; } = "";

    public string MediationPlatform { get; init; } = "";

    public string AdAppId { get; init; } = "";

    public string AdId { get; init; } = "";

    public int AdType { get; init; }

    public double AdEcpm { get; init; }

    public string CurrencyType { get; init; } = "";

    public bool IsRendered { get; init; }

    public IReadOnlyDictionary<string, object> CustomProperties { get; init; } = new Dictionary<string, object>();

    public string CheckId { get; init; } = "";
}
