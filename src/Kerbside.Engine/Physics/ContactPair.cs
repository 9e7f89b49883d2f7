namespace Kerbside.Engine.Physics;

/// <summary>Two colliders in solid contact; pooled, since pairs come and go while driving.</summary>
internal sealed class ContactPair
{
    public Collider A { get; set; } = null!;

    public Collider B { get; set; } = null!;

    public int Stamp { get; set; }

    /// <summary>Began in the current pass: its points are gathered for the enter event.</summary>
    public bool IsNew { get; set; }

    public List<RawContact> Points { get; } = new(4);
}
