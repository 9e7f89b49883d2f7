using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Game.OpenWorld;

/// <summary>Spins its object about its own chosen axes, in degrees per second.</summary>
public sealed class AxisRotator : Behaviour
{
    public bool rotateX;
    public bool rotateY;
    public bool rotateZ;
    public float rotationSpeed = 50f;

    protected override void OnFrame()
    {
        var s = rotationSpeed * Clock.DeltaTime;
        Transform.Rotate(new Vector3(rotateX ? s : 0f, rotateY ? s : 0f, rotateZ ? s : 0f));
    }
}
