namespace Kerbside.Platform.Services;

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NoNetwork = -1009;
    public const int NotReady = -24;
    public const int AlreadyShowing = -23;
    public const int UnknownUnit = -5001;
}
