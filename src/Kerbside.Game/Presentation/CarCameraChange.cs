using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Mathematics;

namespace Kerbside.Game.Presentation;

/// <summary>
/// Eases the camera toward one of four fixed viewpoints: each frame it covers a frame-time share
/// of the way there, so it settles quickly at any frame rate and freezes with the game.
/// </summary>
public sealed class CarCameraChange : Behaviour
{
    public const int ViewpointCount = 4;

    public Transform? cam;
    public List<Transform?> pos = new();
    public int touchCountNumber;

    /// <summary>Scene setting kept for the camera buttons; the easing does not read it.</summary>
    public float speed;

    /// <summary>Selects viewpoint <paramref name="n"/> (0 to 3); bound to the camera buttons.</summary>
    public void Touch(int n) => touchCountNumber = n;

    protected override void OnFrame()
    {
        var i = touchCountNumber;
        if (i < 0 || i >= ViewpointCount || i >= pos.Count || !cam.Exists())
        {
            return;
        }

        var target = pos[i];
        if (!target.Exists())
        {
            return;
        }

        var t = MathUtil.Clamp01(Clock.FrameDeltaTime);
        cam!.Position += (target!.Position - cam.Position) * t;
        cam.Rotation = Quaternion.Slerp(cam.Rotation, target.Rotation, t);
    }
}
