using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Platform.Navigation;

namespace Kerbside.Game.OpenWorld;

/// <summary>A bot that wanders for ever between random points of its set.</summary>
public sealed class BotMoveToPoints : Behaviour
{
    public const float ReachDistance = 0.1f;

    public Transform?[] points = Array.Empty<Transform?>();
    public float moveSpeed = 2f;
    public float rotationSpeed = 5f;

    private Transform? _target;
    private bool _walking;

    public Transform? Target => _target;

    protected override void OnEnabled()
    {
        _walking = false;
        if (points.Length == 0)
        {
            return;
        }

        if (points[0] is { } first)
        {
            Transform.Position = first.Position;
        }

        _walking = true;
        PickTarget();
    }

    protected override void OnDisabled() => _walking = false;

    protected override void OnFrame()
    {
        if (!_walking || points.Length == 0)
        {
            return;
        }

        // With points all within reach of each other no target is ever far enough; the bot then
        // keeps drawing a new one each frame and stands where it is.
        if (_target == null || Vector3.Distance(Transform.Position, _target.Position) <= ReachDistance)
        {
            PickTarget();
            if (_target == null || Vector3.Distance(Transform.Position, _target.Position) <= ReachDistance)
            {
                return;
            }
        }

        var dt = Clock.DeltaTime;
        MoverStep.Turn(Transform, _target.Position, dt * rotationSpeed);
        MoverStep.Move(Transform, _target.Position, moveSpeed, dt);
    }

    private void PickTarget() => _target = points[Runtime.Random.Range(0, points.Length)];
}
