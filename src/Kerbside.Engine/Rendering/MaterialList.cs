/*
 * Reports slot edits through one callback: the Collection base sends Add, Insert, Remove, indexer
 * writes and Clear to the overrides here, which make the change first, so the callback sees the
 * new contents. Null materials are refused before they reach a slot.
 */
using System.Collections.ObjectModel;

namespace Kerbside.Engine.Rendering;

/// <summary>A renderer's ordered material slots; edits tell the renderer so batches rebuild.</summary>
public sealed class MaterialList : Collection<Material>
{
    private readonly Action _changed;

    internal MaterialList(Action changed)
    {
        _changed = changed;
    }

    /// <summary>Replaces all slots at once.</summary>
    public void Set(IEnumerable<Material> materials)
    {
        // Working on Items bypasses the overrides, so setting three materials calls back once
        // rather than four times.
        Items.Clear();
        foreach (var m in materials)
        {
            ArgumentNullException.ThrowIfNull(m);
            Items.Add(m);
        }

        _changed();
    }

    public Material[] ToArray() => Items.ToArray();

    protected override void InsertItem(int index, Material item)
    {
        ArgumentNullException.ThrowIfNull(item);
        base.InsertItem(index, item);
        _changed();
    }

    protected override void SetItem(int index, Material item)
    {
        ArgumentNullException.ThrowIfNull(item);
        base.SetItem(index, item);
        _changed();
    }

    protected override void RemoveItem(int index)
    {
        base.RemoveItem(index);
        _changed();
    }

    protected override void ClearItems()
    {
        base.ClearItems();
        _changed();
    }
}
