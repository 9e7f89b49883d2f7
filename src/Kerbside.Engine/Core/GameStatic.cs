namespace Kerbside.Engine.Core;

/// <summary>
/// Storage for a game's "single instance" statics (<c>ins</c>, <c>Instance</c>): a value set in
/// one runtime reads as unset in the next, so every new game starts clean without resets by hand.
/// </summary>
public sealed class GameStatic<T>
    where T : class
{
    private Runtime? _owner;
    private T? _value;

    public T? Value
    {
        get => _owner != null && _owner == Runtime.Current ? _value : null;
        set
        {
            _owner = Runtime.Current;
            _value = value;
        }
    }
}

/// <summary>A game-scoped static value type (flags such as "first time this run").</summary>
public sealed class GameStaticValue<T>
    where T : struct
{
    private readonly T _initial;
    private Runtime? _owner;
    private T _value;

    public GameStaticValue(T initial)
    {
        _initial = initial;
        _value = initial;
    }

    public T Value
    {
        get => _owner != null && _owner == Runtime.Current ? _value : _initial;
        set
        {
            _owner = Runtime.Current;
            _value = value;
        }
    }
}
