using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>
/// A resolved rectangle in layout space (before any element scale) plus the map from layout space
/// to canvas reference units that the scales of the element and its ancestors make.
/// </summary>
internal readonly struct UiLayoutFrame
{
    public readonly Vector2 Min;
    public readonly Vector2 Size;
    public readonly Vector2 MapScale;
    public readonly Vector2 MapOffset;

    public UiLayoutFrame(Vector2 min, Vector2 size, Vector2 mapScale, Vector2 mapOffset)
    {
        Min = min;
        Size = size;
        MapScale = mapScale;
        MapOffset = mapOffset;
    }

    public UiBounds Bounds => new(
        (MapScale.X * Min.X) + MapOffset.X,
        (MapScale.Y * Min.Y) + MapOffset.Y,
        MapScale.X * Size.X,
        MapScale.Y * Size.Y);

    public static UiLayoutFrame Root(Vector2 size) => new(Vector2.Zero, size, Vector2.One, Vector2.Zero);

    /// <summary>size = (anchorMax − anchorMin) × parent size + sizeDelta; the pivot sits at the anchors' pivot point plus the anchored position.</summary>
    public UiLayoutFrame Child(UiRect r)
    {
        var anchorMin = Min + (r.AnchorMin * Size);
        var anchorMax = Min + (r.AnchorMax * Size);
        var size = Vector2.Max(anchorMax - anchorMin + r.SizeDelta, Vector2.Zero);
        var pivotPoint = anchorMin + ((anchorMax - anchorMin) * r.Pivot) + r.AnchoredPosition;
        var min = pivotPoint - (r.Pivot * size);
        var s = r.Scale;
        if (s == Vector2.One)
        {
            return new UiLayoutFrame(min, size, MapScale, MapOffset);
        }

        // Scaling about the pivot: p' = s·p + (1 − s)·pivot, composed under the parent's map.
        return new UiLayoutFrame(min, size, MapScale * s, (MapScale * (Vector2.One - s) * pivotPoint) + MapOffset);
    }
}
