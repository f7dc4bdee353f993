/*
 * Keeps listeners in an array that adding and removing replace, never alter, so a running Invoke
 * finishes over the array it started with.
 */
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.UI;

/// <summary>A <see cref="UIEvent"/> whose listeners take one value (the new value of a control).</summary>
public class UIEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener) => _listeners = [.. _listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        // Searching from the end drops the latest duplicate: removing a from [a, b, a] leaves [a,
        // b]. An unknown listener gives -1 and changes nothing.
        var i = Array.LastIndexOf(_listeners, listener);
        if (i >= 0)
            _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        foreach (var listener in _listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, "UI event listener");
            }
        }
    }
}
