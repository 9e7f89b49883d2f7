using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Platform.Ambient;

namespace Kerbside.Game.Career;

/// <summary>
/// Clears away an ambient pedestrian or car that the player has left behind: once it is further
/// than <see cref="clearDistance"/> from the ambient controller's player and no camera can see
/// <see cref="myBody"/>, <see cref="myRoot"/> is destroyed, and a pedestrian is taken off the
/// controller's count (once). Touching a pole switches collisions with that pole off for good,
/// so a walker does not stay stuck on it.
/// </summary>
public sealed class DestroyGameObject : Behaviour
{
    public const string PolesTag = "Poles";

    /// <summary>Distance beyond which an unseen object is removed.</summary>
    public float clearDistance = 150f;

    /// <summary>The object removed; this object when unset.</summary>
    public SceneObject? myRoot;

    /// <summary>The body whose visibility keeps the object alive; an unset body counts as unseen.</summary>
    public MeshRenderer? myBody;

    /// <summary>The object is an ambient pedestrian.</summary>
    public bool human;

    private bool _cleared;

    protected override void OnFrame()
    {
        if (_cleared)
        {
            return;
        }

        var manager = AIContoller.manager;
        var player = manager?.player;
        if (!player.Exists())
        {
            return;
        }

        var far = Vector3.Distance(Transform.Position, player!.Position) > clearDistance;
        if (!far || SeenByAnyCamera())
        {
            return;
        }

        _cleared = true;
        Runtime.Destroy(myRoot.Exists() ? myRoot : Object);
        if (human)
        {
            manager!.currentHumans--;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Object.Tag != PolesTag)
        {
            return;
        }

        var mine = collision.ThisCollider ?? GetComponent<Collider>();
        if (mine != null)
        {
            this.Physics().IgnoreCollision(mine, collision.Collider);
        }
    }

    private bool SeenByAnyCamera()
    {
        if (!myBody.Exists())
        {
            return false;
        }

        foreach (var camera in RenderRegistry.Of(Runtime).Cameras)
        {
            if (camera.IsLive && camera.Enabled && camera.IsVisible(myBody!))
            {
                return true;
            }
        }

        return false;
    }
}
