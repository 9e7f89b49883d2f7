using System.Reflection;
using Jitter2.Collision;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Jitter2 2.13 opens its broad phase's pair set at 16,384 slots and walks every slot on every
/// step, which costs more than the rest of a small scene's step. It offers no public way to size
/// the set, so a new world's set is shrunk through the set's own resize method; the set still
/// grows by itself when pairs need the room. If a Jitter2 update moves these internals, nothing
/// is changed and the world keeps the library's default (a test fails loudly then).
/// </summary>
internal static class PairTable
{
    /// <summary>Enough for a career level's pairs without growing; 2 KB.</summary>
    internal const int StartSlots = 256;

    private static readonly FieldInfo? SetField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);

    private static readonly MethodInfo? ResizeMethod =
        SetField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    /// <summary>True when the set now has <see cref="StartSlots"/> slots.</summary>
    internal static bool Shrink(DynamicTree tree)
    {
        if (ResizeMethod == null || tree.HashSetInfo.Item2 != 0)
        {
            return false;
        }

        var set = SetField!.GetValue(tree);
        if (set == null)
        {
            return false;
        }

        try
        {
            ResizeMethod.Invoke(set, [StartSlots]);
        }
        catch (TargetInvocationException)
        {
            return false;
        }

        return tree.HashSetInfo.Item1 == StartSlots;
    }
}
