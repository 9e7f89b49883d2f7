using Kerbside.Engine.Core;

namespace Kerbside.Engine.Rendering;

public static class RenderingExtensions
{
    /// <summary>The active scene's sky, ambient and fog.</summary>
    public static RenderSettings Render(this Runtime runtime) => RenderRegistry.Of(runtime).Settings;

    public static QualitySettings Quality(this Runtime runtime) => RenderRegistry.Of(runtime).Quality;

    /// <summary>The camera that draws: see <see cref="RenderRegistry.ActiveCamera"/>.</summary>
    public static Camera? MainCamera(this Runtime runtime) => RenderRegistry.Of(runtime).ActiveCamera;
}
