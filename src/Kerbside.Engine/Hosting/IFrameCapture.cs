namespace Kerbside.Engine.Hosting;

/// <summary>A host that can write its current frame to a PNG file.</summary>
public interface IFrameCapture
{
    bool SaveScreenshot(string path);
}
