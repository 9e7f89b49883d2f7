/*
 * Holds the callbacks that a widget calls with its new value. The listener array is never changed
 * in place: adding or removing builds a new one, so an Invoke already under way finishes on the
 * list it started with.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>A list of listeners that receive the new value (slider, toggle, text-entry field); copy-on-write like <see cref="UiEvent"/>.</summary>
public sealed class UiValueEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        // The last match goes, so a listener added twice loses its newer registration and is still
        // called once.
        var i = Array.LastIndexOf(_listeners, listener);
        if (i < 0)
        {
            return;
        }

        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = [];

    internal void Invoke(Component owner, T value)
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception e)
            {
                // A listener that throws is reported against the owner, and the ones after it
                // still run.
                owner.Runtime.ReportException(e, owner);
            }
        }
    }
}
