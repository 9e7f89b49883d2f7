using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Flow;

namespace Kerbside.Game.Presentation;

/// <summary>One device profile: what <see cref="PerformanceOptimizer"/> applies, in this order.</summary>
public sealed record DeviceProfile(string Name, float FarClip, int QualityLevel, float FixedStep);

/// <summary>
/// Puts a play scene on a device profile at start. The low-cost one (a short draw distance, the
/// lowest quality level, which brings no shadows, no per-pixel lights and no anti-aliasing, and a
/// 0.03 s physics step) is what a phone gets whatever its memory. A desktop lets the player
/// choose: the menu's graphics choice picks the profile, so the choice is never overridden —
/// low the low-cost profile, medium (and no choice yet: a desktop is no phone) a middle one,
/// high the high-cost one
/// (long draw distance, the highest level with shadows, four per-pixel lights and 4x
/// anti-aliasing, and a 60 Hz physics step).
/// </summary>
public sealed class PerformanceOptimizer : Behaviour
{
    public const float LowEndFarClip = 250f;
    public const int LowEndQualityLevel = 0;
    public const float LowEndFixedStep = 0.03f;

    public static readonly DeviceProfile LowCost = new("low-end", LowEndFarClip, LowEndQualityLevel, LowEndFixedStep);

    /// <summary>Medium keeps the engine's own step: the middle quality level changes only the picture.</summary>
    public static readonly DeviceProfile Balanced = new("balanced", 500f, 1, 0.02f);

    public static readonly DeviceProfile HighCost = new("high-end", 800f, 2, 0.0167f);

    /// <summary>The profile for the menu's graphics choice "G" (1 low, 2 medium, 3 high; 0 not chosen yet).</summary>
    public static DeviceProfile ForChoice(int g) => g switch
    {
        1 => LowCost,
        3 => HighCost,
        _ => Balanced,
    };

    protected override void OnStarted()
    {
        Log.Message($"Device RAM: {Runtime.Device.SystemMemoryMegabytes}MB");
        Apply(ForChoice(Runtime.Prefs.GetInt(PrefKeys.G)));
    }

    private void Apply(DeviceProfile profile)
    {
        Log.Message($"Applying {profile.Name} optimizations...");
        var camera = Runtime.MainCamera();
        if (camera.Exists())
        {
            camera!.FarClip = profile.FarClip;
        }

        // Shadows, per-pixel lights and anti-aliasing belong to the quality level here.
        Runtime.Quality().SetQualityLevel(profile.QualityLevel);
        Clock.FixedDeltaTime = profile.FixedStep;
        Log.Message($"{char.ToUpperInvariant(profile.Name[0])}{profile.Name[1..]} optimizations applied!");
    }
}
