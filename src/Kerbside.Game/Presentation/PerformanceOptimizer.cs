using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Presentation;

/// <summary>
/// Puts every play scene on the low-cost profile at start, whatever the machine: a short draw
/// distance, the lowest quality level (which brings no shadows, no per-pixel spot lights and no
/// anti-aliasing) and a longer physics step.
/// </summary>
public sealed class PerformanceOptimizer : Behaviour
{
    public const float LowEndFarClip = 250f;
    public const int LowEndQualityLevel = 0;
    public const float LowEndFixedStep = 0.03f;

    protected override void OnStarted()
    {
        Log.Message($"Device RAM: {Runtime.Device.SystemMemoryMegabytes}MB");
        ApplyLowEndProfile();
    }

    private void ApplyLowEndProfile()
    {
        Log.Message("Applying low-end optimizations...");
        var camera = Runtime.MainCamera();
        if (camera.Exists())
        {
            camera!.FarClip = LowEndFarClip;
        }

        // Shadows, per-pixel lights and anti-aliasing belong to the quality level here; level 0 has them all off.
        Runtime.Quality().SetQualityLevel(LowEndQualityLevel);
        Clock.FixedDeltaTime = LowEndFixedStep;
        Log.Message("Low-end optimizations applied!");
    }
}
