using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Flow;

namespace Kerbside.Game.OpenWorld;

/// <summary>
/// A guide line on the road towards a goal. The part behind the player collapses onto the player
/// as it passes each point, so the line is eaten up; it blinks between white and grey. The points
/// are tested and the line rewritten only every few frames (by the quality setting).
/// </summary>
public sealed class LineRendererPathDrawer : Behaviour
{
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public Transform? player;
    public bool blinkPath;
    public bool disableOnEnd;
    public LineRenderer? lineRenderer;
    public float PathHeightOffset;
    public float distance = 2f;
    public List<Transform> points_objs = new();
    public float pingPongDuration = 1f;
    public int updateRate = 3;
    public Color rayColor = Color.White;

    /// <summary>The line's own colour: its material copy, so blinking touches no other line.</summary>
    public Color material = Color.White;

    public float lerp;

    private bool _blinking;

    protected override void OnEnabled()
    {
        updateRate = Runtime.Prefs.GetInt(PrefKeys.QualitySetting) switch
        {
            0 => 3,
            1 => 2,
            2 => 1,
            _ => updateRate,
        };
        if (lineRenderer != null)
        {
            lineRenderer.PositionCount = points_objs.Count;
            material = lineRenderer.Color;
        }

        _blinking = true;
    }

    public void SetUpLine(List<Transform> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (lineRenderer != null)
        {
            lineRenderer.PositionCount = points.Count;
        }

        points_objs = points;
    }

    protected override void OnFrame()
    {
        if (updateRate > 0 && Clock.FrameCount % updateRate == 0)
        {
            UpdateLine();
        }

        if (_blinking)
        {
            if (!blinkPath)
            {
                _blinking = false;
            }
            else
            {
                Blink();
            }
        }
    }

    private void UpdateLine()
    {
        var count = points_objs.Count;
        for (var i = 0; i < count; i++)
        {
            if (player != null && Vector3.Distance(player.Position, points_objs[i].Position) <= distance)
            {
                var at = player.Position;
                for (var j = 0; j <= i; j++)
                {
                    points_objs[j].Position = at;
                }

                if (disableOnEnd && i == count - 1)
                {
                    Object.SetActive(false);
                }
            }

            if (lineRenderer != null && i < lineRenderer.PositionCount)
            {
                lineRenderer.SetPosition(i, points_objs[i].Position + (Vector3.UnitY * PathHeightOffset));
            }
        }
    }

    private void Blink()
    {
        var d = pingPongDuration;
        var t = Clock.Time;
        var period = t % (2f * d);
        var ping = d - MathF.Abs(period - d);
        lerp = d > 0f ? ping / d : 0f;
        var k = Math.Clamp(lerp, 0f, 1f);
        var white = Color.White;
        material = new Color(white.R + ((Grey.R - white.R) * k), white.G + ((Grey.G - white.G) * k), white.B + ((Grey.B - white.B) * k), 1f);
        if (lineRenderer != null)
        {
            lineRenderer.Color = material;
        }
    }
}
