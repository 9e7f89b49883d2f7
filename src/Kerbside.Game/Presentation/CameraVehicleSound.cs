/*
 * Each frame picks one active camera and projects every listed object into its viewport. Those in
 * view have their AudioSource enabled with a volume set by distance, and the rest have theirs
 * disabled. Objects without a source are skipped.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Presentation;

/// <summary>
/// Vehicles seen by the active camera play at a volume that fades with distance (full up to
/// <see cref="minDistance"/>, silent from <see cref="maxDistance"/>); vehicles off screen are
/// switched off.
/// </summary>
public sealed class CameraVehicleSound : Behaviour
{
    public List<SceneObject?> objects = new();
    public List<Camera?> cameras = new();
    public float maxDistance = 200f;
    public float minDistance = 20f;
    public float maxVolume = 0.35f;

    protected override void OnFrame()
    {
        Camera? cam = null;
        // The first active camera in list order is used; with none, the method returns and the
        // sources keep their last state.
        foreach (var c in cameras)
        {
            if (c.Exists() && c!.Object.ActiveInHierarchy)
            {
                cam = c;
                break;
            }
        }

        if (cam == null)
        {
            return;
        }

        var anyVisible = false;
        foreach (var o in objects)
        {
            if (!o.Exists() || o!.GetComponent<AudioSource>() is not { } source)
            {
                continue;
            }

            var position = o.Transform.Position;
            var v = cam.WorldToViewportPoint(position);
            // The depth test is needed because a point behind the camera can still project to X
            // and Y between 0 and 1.
            if (v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f && v.Z > 0f)
            {
                anyVisible = true;
                var distance = (position - cam.Transform.Position).Length();
                // With the defaults, a car 110 away gives (110 - 20) / 180 = 0.5, so its volume is
                // 0.175. maxDistance must stay above minDistance for the fade to work.
                var t = Math.Clamp((distance - minDistance) / (maxDistance - minDistance), 0f, 1f);
                source.Volume = maxVolume * (1f - t);
                source.Enabled = true;
            }
            else
            {
                source.Enabled = false;
            }
        }

        if (!anyVisible)
        {
            foreach (var o in objects)
            {
                if (o.Exists() && o!.GetComponent<AudioSource>() is { } source)
                {
                    source.Enabled = false;
                }
            }
        }
    }
}
