using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Engine.UI;
using Kerbside.Game.Career;
using Kerbside.Game.Content;
using Kerbside.Platform.Vehicles;

namespace Kerbside.Game.Presentation;

/// <summary>
/// An arrow at the screen's edge that points to the target bay while the bay is off screen (or
/// behind the camera); hidden while the bay is in view, once the car is near it, and after it is parked.
/// It also tells the overhead view where the bay is, so that view frames the car and its bay together.
/// </summary>
public sealed class BayPointer : Behaviour
{
    /// <summary>The arrow's centre keeps this far (reference pixels) inside the canvas edge.</summary>
    public const float EdgeInset = 110f;

    public UiImage? arrow;

    /// <summary>The bay pointed at; the scene's active judge when unset.</summary>
    public ParkingBayJudge? bay;

    private int _nextSearch;

    private VehicleCamera? _follow;

    /// <summary>Builds the arrow on <paramref name="canvas"/> (hidden) with its pointer.</summary>
    public static BayPointer Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var image = UiKit.Image(canvas, "BayPointer", UiAnchor.Center, Vector2.Zero, new Vector2(96, 96), BayColors.Near, corner: 0f, sprite: "arrow-right");
        image.RaycastTarget = false;
        var pointer = canvas.AddComponent<BayPointer>();
        pointer.arrow = image;
        image.Object.SetActive(false);
        return pointer;
    }

    protected override void OnAfterFrame()
    {
        if (arrow == null)
        {
            return;
        }

        var target = Target();
        var camera = Runtime.MainCamera();

        // The overhead view frames the car with its bay until it is parked.
        _follow ??= Runtime.FindObjectOfType<VehicleCamera>();
        if (_follow.Exists())
        {
            _follow!.alsoFrame = target != null && target.Standing == BayStanding.Away ? target.WorldCenter : null;
        }
        var show = false;
        if (target != null && camera != null && target.Standing == BayStanding.Away)
        {
            var v = camera.WorldToViewportPoint(target.WorldCenter);
            var onScreen = v.Z > 0f && v.X is >= 0.02f and <= 0.98f && v.Y is >= 0.02f and <= 0.98f;
            if (!onScreen)
            {
                // Screen direction from the middle, y down; behind the camera the projection mirrors.
                var d = new Vector2(v.X - 0.5f, 0.5f - v.Y) * (v.Z < 0f ? -1f : 1f);
                if (d.LengthSquared() < 1e-6f)
                {
                    d = new Vector2(0f, 1f);
                }

                var half = new Vector2(960f - EdgeInset, 540f - EdgeInset);
                var scale = 1f / MathF.Max(MathF.Abs(d.X) / half.X, MathF.Abs(d.Y) / half.Y);
                var rect = UiRect.Of(arrow.Object);
                rect.AnchoredPosition = new Vector2(d.X * scale, d.Y * scale);
                arrow.Rotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
                show = true;
            }
        }

        if (arrow.Object.ActiveSelf != show)
        {
            arrow.Object.SetActive(show);
        }
    }

    private ParkingBayJudge? Target() => ParkingBayJudge.FindActive(Runtime, ref bay, ref _nextSearch);
}
