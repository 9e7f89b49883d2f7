using System.Numerics;

namespace Kerbside.Engine.Physics;

/// <summary>A contact point as the solver left it, with the normal pointing from A towards B.</summary>
internal readonly record struct RawContact(Vector3 PointA, Vector3 PointB, Vector3 Normal, float Impulse);
