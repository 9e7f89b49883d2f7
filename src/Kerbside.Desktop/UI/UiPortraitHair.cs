namespace Kerbside.Desktop.UI;

/// <summary>Hair styles of the portrait sprites.</summary>
internal enum UiPortraitHair
{
    Short,
    Long,
    Cap,
    Bun,
}
