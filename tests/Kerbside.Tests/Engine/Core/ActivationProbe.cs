using Kerbside.Engine.Core;

namespace Kerbside.Tests.Engine.Core;

/// <summary>A plain component (as a collider is) that notes the engine's internal activation notices.</summary>
public sealed class ActivationProbe : Component
{
    public List<string> Notices { get; } = new();

    internal override void CreatedInternal() => Notices.Add("created");

    internal override void ActiveChangedInternal(bool active) => Notices.Add(active ? "active" : "inactive");

    internal override void DestroyedInternal() => Notices.Add("destroyed");
}
