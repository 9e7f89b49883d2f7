/*
 * Maps the quality number held by the device services to a row of a fixed table. Nothing is cached
 * here, so each property read follows the device's current value, while changes made through
 * SetQualityLevel also raise an event.
 */
using Kerbside.Engine.Device;

namespace Kerbside.Engine.Rendering;

/// <summary>Quality levels 0 (low) to 2 (high); the level lives in the device services so the game's settings panel and the renderer agree.</summary>
public sealed class QualitySettings
{
    public static readonly IReadOnlyList<QualityLevel> Levels = new[]
    {
        new QualityLevel("Low", FarClip: 250f, AntiAliasing: 0, Shadows: false, PixelLights: 0, Trilinear: false),
        new QualityLevel("Medium", FarClip: 500f, AntiAliasing: 0, Shadows: true, PixelLights: 2, Trilinear: false),
        new QualityLevel("High", FarClip: 1000f, AntiAliasing: 4, Shadows: true, PixelLights: 4, Trilinear: true),
    };

    private readonly DeviceServices _device;

    internal QualitySettings(DeviceServices device)
    {
        _device = device;
    }

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below Levels, which it reads.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = Levels.Select(l => l.Name).ToArray();

    /// <summary>
    /// Clamped on read because the device's number may lie outside the table: a stored 7 reads as
    /// 2, a stored -1 as 0.
    /// </summary>
    public int Level => Math.Clamp(_device.QualityLevel, 0, Levels.Count - 1);

    public QualityLevel Current => Levels[Level];

    public float FarClip => Current.FarClip;

    public int AntiAliasing => Current.AntiAliasing;

    public bool Shadows => Current.Shadows;

    public int PixelLights => Current.PixelLights;

    public bool Trilinear => Current.Trilinear;

    public event Action<int>? Changed;

    /// <summary>Out-of-range levels are clamped.</summary>
    public void SetQualityLevel(int level)
    {
        level = Math.Clamp(level, 0, Levels.Count - 1);
        if (level == _device.QualityLevel)
        {
            return;
        }

        // Stored before the event is raised, so handlers that read Current already get the new
        // row.
        _device.QualityLevel = level;
        Changed?.Invoke(level);
    }
}
