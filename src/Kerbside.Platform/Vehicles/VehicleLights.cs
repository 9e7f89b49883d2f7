using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// Shows the car's light state: headlight spots and lamps for the low and high beam, brighter tail
/// lamps while braking, and the indicator lamps blinking on game time (left, right or all four).
/// </summary>
public sealed class VehicleLights : Behaviour
{
    private static readonly Color IndicatorOn = new(1f, 0.62f, 0.05f);
    private static readonly Color IndicatorOff = new(0.45f, 0.25f, 0.02f);
    private static readonly Color TailDim = new(0.55f, 0.04f, 0.04f);
    private static readonly Color HeadlampOff = new(0.9f, 0.9f, 0.85f);

    private VehicleController? _car;

    public Light[] headlights = [];

    public Material? headlampMaterial;

    public Material? taillampMaterial;

    public Material? leftIndicatorMaterial;

    public Material? rightIndicatorMaterial;

    /// <summary>One on-off cycle of the indicators, seconds.</summary>
    public float blinkPeriod = 0.8f;

    /// <summary>The indicator lamps are lit in this frame's half of the blink cycle.</summary>
    public bool BlinkLit { get; private set; }

    protected override void OnStarted() => _car = GetComponent<VehicleController>();

    protected override void OnFrame()
    {
        var car = _car;
        if (!car.Exists())
        {
            return;
        }

        var beams = car!.lowBeamHeadLightsOn || car.highBeamHeadLightsOn;
        foreach (var light in headlights)
        {
            if (light.Exists())
            {
                light.Enabled = beams;
                light.Range = car.highBeamHeadLightsOn ? 55f : 28f;
                light.Intensity = car.highBeamHeadLightsOn ? 3f : 2f;
            }
        }

        if (headlampMaterial != null)
        {
            headlampMaterial.Emission = beams ? new Color(1f, 0.97f, 0.85f) : Color.Black;
            headlampMaterial.Color = beams ? Color.White : HeadlampOff;
        }

        if (taillampMaterial != null)
        {
            var glow = car.braking ? 1f : beams ? 0.45f : 0f;
            taillampMaterial.Emission = new Color(glow, glow * 0.05f, glow * 0.05f);
            taillampMaterial.Color = car.braking ? new Color(1f, 0.1f, 0.1f) : TailDim;
        }

        var period = MathF.Max(blinkPeriod, 0.05f);
        BlinkLit = Clock.TimeAsDouble % period < period * 0.5f;
        var state = car.indicatorsOn;
        SetIndicator(leftIndicatorMaterial, BlinkLit && (state == 2 || state == 3));
        SetIndicator(rightIndicatorMaterial, BlinkLit && (state == 1 || state == 3));
    }

    private static void SetIndicator(Material? m, bool lit)
    {
        if (m == null)
        {
            return;
        }

        m.Color = lit ? IndicatorOn : IndicatorOff;
        m.Emission = lit ? IndicatorOn : Color.Black;
    }
}
