using System.Runtime.CompilerServices;

namespace Kerbside.Engine.Core;

/// <summary>Hands out one slot number per game-scoped static, process-wide.</summary>
internal static class GameStaticSlots
{
    private static int _next;

    public static int Next() => Interlocked.Increment(ref _next) - 1;
}

/// <summary>
/// Storage for a game's "single instance" statics (<c>ins</c>, <c>Instance</c>): the value lives
/// in a slot of the current <see cref="Runtime"/>, so two games side by side (parallel tests) each
/// see their own, a new game starts clean, and a finished game's instances go with it.
/// </summary>
public sealed class GameStatic<T>
    where T : class
{
    private readonly int _slot = GameStaticSlots.Next();

    public T? Value
    {
        get => Runtime.Current?.GetSlot(_slot) as T;
        set => CurrentFor("set").SetSlot(_slot, value);
    }

    internal static Runtime CurrentFor(string what) =>
        Runtime.Current ?? throw new InvalidOperationException($"A game single instance was {what} with no game entered on this thread.");
}

/// <summary>A game-scoped static value type (flags such as "first time this run").</summary>
public sealed class GameStaticValue<T>
    where T : struct
{
    private readonly int _slot = GameStaticSlots.Next();
    private readonly T _initial;

    public GameStaticValue(T initial)
    {
        _initial = initial;
    }

    public T Value
    {
        get => Runtime.Current?.GetSlot(_slot) is StrongBox<T> box ? box.Value : _initial;
        set
        {
            var rt = GameStatic<object>.CurrentFor("set");
            if (rt.GetSlot(_slot) is StrongBox<T> box)
            {
                box.Value = value;
            }
            else
            {
                rt.SetSlot(_slot, new StrongBox<T>(value));
            }
        }
    }
}
