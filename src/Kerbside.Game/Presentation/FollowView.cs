using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Presentation;

/// <summary>Keeps its object above and ahead of whichever camera draws, without turning with it: a rain emitter that is always where the player looks.</summary>
public sealed class FollowView : Behaviour
{
    public float height = 10f;
    public float ahead = 8f;

    protected override void OnAfterFrame()
    {
        var cam = Runtime.MainCamera();
        if (!cam.Exists())
        {
            return;
        }

        var forward = cam!.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        Transform.Position = cam.Transform.Position + (flat * ahead) + new Vector3(0, height, 0);
    }
}
