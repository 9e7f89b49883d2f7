using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Mathematics;
using Kerbside.Engine.UI;

namespace Kerbside.Platform.Vehicles;

/// <summary>
/// The showroom's car-selection view: while enabled, circles the shown car slowly, looking at it.
/// Dragging with the mouse outside the UI turns the view by hand. Sits on the chase camera's object
/// and takes over from it while enabled. The player's orbit inversion flips the drag.
/// </summary>
public sealed class VehicleCameraOrbit : Behaviour
{
    private float _angle = 35f;
    private Vector2 _lastPointer;
    private bool _dragging;

    /// <summary>The car circled; when unset, the registry's active player vehicle.</summary>
    public Transform? target;

    public float distance = 6.5f;

    public float height = 1.7f;

    /// <summary>Height on the car that the view looks at.</summary>
    public float aimHeight = 0.7f;

    /// <summary>Degrees per second.</summary>
    public float speed = 18f;

    public float dragDegreesPerPixel = 0.35f;

    public float Angle
    {
        get => _angle;
        set => _angle = MathUtil.Wrap360(value);
    }

    protected override void OnAfterFrame()
    {
        var t = target.Exists() ? target : VehicleRegistry.Exists ? VehicleRegistry.Instance.ActivePlayerVehicle?.Transform : null;
        if (t == null)
        {
            return;
        }

        var input = Runtime.Input;
        var ui = Runtime.GetSystem<UiSystem>();
        if (input.PointerPressed)
        {
            _dragging = ui == null || !ui.IsPointerOverUi;
            _lastPointer = input.PointerPosition;
        }

        if (_dragging && input.PointerHeld)
        {
            _angle += (input.PointerPosition.X - _lastPointer.X) * dragDegreesPerPixel * (input.Controls.InvertOrbit ? -1f : 1f);
            _lastPointer = input.PointerPosition;
        }
        else
        {
            _dragging = false;
            _angle += speed * Clock.UnscaledDeltaTime;
        }

        _angle = MathUtil.Wrap360(_angle);
        var rad = _angle * MathUtil.Deg2Rad;
        var aim = t.Position + new Vector3(0f, aimHeight, 0f);
        var position = t.Position + new Vector3(MathF.Sin(rad) * distance, height, MathF.Cos(rad) * distance);
        Transform.SetPositionAndRotation(position, MathUtil.LookRotation(aim - position, Vector3.UnitY));
    }
}
