using Kerbside.Engine.Rendering;

namespace Kerbside.Game.OpenWorld;

/// <summary>One body a pedestrian may wear, with its weight and whether it is a child's.</summary>
public sealed class Spawn
{
    public MeshRenderer? skinMeshRenderer;
    public int ProbabilityRange;
    public bool isChild;
}
