using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content;

/// <summary>
/// The colour cycle of one traffic light: red, then green, then yellow, then red again. It lights
/// the matching lamp and keeps exactly the matching stop-line volume active, so a car entering the
/// line is graded by the colour it saw. Once the car has used one of the volumes (the rules remove
/// it), the light stops switching the others: a light grades a car once.
/// </summary>
public sealed class TrafficLightCycle
{
    public const float RedSeconds = 6f;
    public const float GreenSeconds = 6f;
    public const float YellowSeconds = 2f;
    public const float Length = RedSeconds + GreenSeconds + YellowSeconds;

    private static readonly Color RedOn = new(1f, 0.15f, 0.1f);
    private static readonly Color YellowOn = new(1f, 0.75f, 0.1f);
    private static readonly Color GreenOn = new(0.2f, 1f, 0.35f);
    private static readonly Color LampOff = new(0.12f, 0.12f, 0.12f);

    private readonly Material _red;
    private readonly Material _yellow;
    private readonly Material _green;
    private readonly SceneObject?[] _volumes;
    private readonly float _offset;
    private int _phase = -1;
    private bool _spent;

    /// <param name="volumes">The red, yellow and green stop-line volumes, in that order.</param>
    /// <param name="startState">"RedLight", "YellowLight" or "GreenLight": where the cycle starts.</param>
    public TrafficLightCycle(Material red, Material yellow, Material green, SceneObject?[] volumes, string? startState)
    {
        _red = red;
        _yellow = yellow;
        _green = green;
        _volumes = volumes;
        _offset = startState switch
        {
            LevelTags.GreenLight => RedSeconds / Length,
            LevelTags.YellowLight => (RedSeconds + GreenSeconds) / Length,
            _ => 0f,
        };
    }

    /// <summary>0 red, 1 yellow, 2 green.</summary>
    public int Phase => _phase;

    /// <summary>The phase at a normalised time of the cycle (0..1).</summary>
    public int PhaseAt(float normalized)
    {
        var t = normalized + _offset;
        t = (t - MathF.Floor(t)) * Length;
        return t < RedSeconds ? 0 : t < RedSeconds + GreenSeconds ? 2 : 1;
    }

    /// <summary>The animator's sampler.</summary>
    public void Sample(Transform transform, float normalized) => Show(PhaseAt(normalized));

    /// <summary>Lights one lamp and switches the volumes to match; nothing changes while the phase holds.</summary>
    public void Show(int phase)
    {
        if (phase == _phase)
        {
            return;
        }

        _phase = phase;
        Light(_red, phase == 0, RedOn);
        Light(_yellow, phase == 1, YellowOn);
        Light(_green, phase == 2, GreenOn);
        if (_spent)
        {
            return;
        }

        foreach (var v in _volumes)
        {
            if (!v.Exists() || v!.DestroyPending)
            {
                _spent = true;
            }
        }

        for (var i = 0; i < _volumes.Length; i++)
        {
            var v = _volumes[i];
            if (v.Exists() && !v!.DestroyPending)
            {
                v.SetActive(!_spent && i == phase);
            }
        }
    }

    private static void Light(Material m, bool on, Color color)
    {
        m.Color = on ? color : LampOff;
        m.Emission = on ? LevelColors.Shade(color, 0.9f) : Color.Black;
    }
}
