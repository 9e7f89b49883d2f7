namespace Kerbside.Engine.Device;

/// <summary>Hands an address to the desktop's opener. Receives only checked http(s) addresses.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}
