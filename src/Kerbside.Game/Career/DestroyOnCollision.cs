using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Career;

/// <summary>A prop that is cleared away 6 s after a solid object of <see cref="targetTag"/> touches it.</summary>
public sealed class DestroyOnCollision : Behaviour
{
    public const float DestroyDelay = 6f;

    /// <summary>Tag whose touch removes this object.</summary>
    public string targetTag = "Player";

    private bool _doomed;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_doomed || collision.Object.Tag != targetTag)
        {
            return;
        }

        // One removal is due however often it is touched meanwhile.
        _doomed = true;
        CallAfter(DestroyDelay, () => Runtime.Destroy(Object));
    }
}
