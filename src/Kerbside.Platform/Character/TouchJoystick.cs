using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Platform.Character;

/// <summary>
/// The on-screen walking stick: held with the mouse (a touch), it reads the pointer's offset from
/// the pad's centre as a direction, up the screen being forward. Beyond <see cref="runThreshold"/>
/// of the pad's radius the character runs. The knob follows the pointer within the pad.
/// </summary>
public sealed class TouchJoystick : Behaviour
{
    private UiPointerHandler? _pad;

    /// <summary>The knob drawn at the stick's position; optional.</summary>
    public UiRect? knob;

    /// <summary>Offsets below this share of the radius read as zero.</summary>
    public float deadZone = 0.12f;

    public float runThreshold = 0.75f;

    /// <summary>Right and forward, each -1..1, inside the unit circle.</summary>
    public Vector2 Value { get; private set; }

    public bool IsHeld => _pad.Exists() && _pad!.IsPressed;

    protected override void OnCreated() => _pad = GetComponent<UiPointerHandler>();

    protected override void OnDisabled()
    {
        Value = Vector2.Zero;
        PlaceKnob(Vector2.Zero);
    }

    protected override void OnFrame()
    {
        if (!IsHeld)
        {
            if (Value != Vector2.Zero)
            {
                Value = Vector2.Zero;
                PlaceKnob(Vector2.Zero);
            }

            return;
        }

        var p = _pad!.PointerNormalized;
        var v = new Vector2((p.X - 0.5f) * 2f, (0.5f - p.Y) * 2f);
        var length = v.Length();
        if (length > 1f)
        {
            v /= length;
            length = 1f;
        }

        Value = length < deadZone ? Vector2.Zero : v;
        PlaceKnob(v);
    }

    private void PlaceKnob(Vector2 v)
    {
        if (!knob.Exists() || !_pad.Exists() || UiRect.Of(_pad!.Object) is not { } pad)
        {
            return;
        }

        var half = pad.SizeDelta * 0.5f;
        knob!.AnchoredPosition = new Vector2(v.X * half.X * 0.6f, -v.Y * half.Y * 0.6f);
    }
}
