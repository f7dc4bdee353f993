namespace Storyhouse.Engine.Core;

/// <summary>
/// One engine's home for process-wide values of the layers above it: a game's singletons
/// (<c>UIManager.Instance</c>), its hand-over values between scenes and its cached catalogues. Each type
/// has one slot, found by an index the type receives once per process, so a lookup is an array read. Two
/// engines (two tests running side by side) never share a slot. Objects that register themselves use
/// <see cref="Set{T}"/> and <see cref="Get{T}"/>; plain state holders are made on first use by
/// <see cref="GetOrCreate{T}"/>. Slots hold strong references and empty when the engine is disposed.
/// </summary>
public sealed class EngineSlots
{
    private object?[] _values = new object?[32];

    /// <summary>What the slot of <typeparamref name="T"/> holds, or null.</summary>
    public T? Get<T>() where T : class
    {
        var i = SlotIndex<T>.Value;
        return i < _values.Length ? (T?)_values[i] : null;
    }

    /// <summary>Puts <paramref name="value"/> into the slot of <typeparamref name="T"/> (null empties it).</summary>
    public void Set<T>(T? value) where T : class
    {
        var i = SlotIndex<T>.Value;
        if (i >= _values.Length)
            Array.Resize(ref _values, Math.Max(i + 1, _values.Length * 2));
        _values[i] = value;
    }

    /// <summary>
    /// Empties the slot only if it still holds <paramref name="value"/>: a singleton that is destroyed
    /// leaves a newer instance in place.
    /// </summary>
    public bool Clear<T>(T value) where T : class
    {
        var i = SlotIndex<T>.Value;
        if (i >= _values.Length || !ReferenceEquals(_values[i], value))
            return false;
        _values[i] = null;
        return true;
    }

    /// <summary>The slot's value, made with its parameterless constructor on first use.</summary>
    public T GetOrCreate<T>() where T : class, new()
    {
        if (Get<T>() is { } existing)
            return existing;
        var created = new T();
        Set(created);
        return created;
    }

    internal void ClearAll() => Array.Clear(_values);

    private static class SlotCounter
    {
        private static int s_next = -1;

        public static int Next() => Interlocked.Increment(ref s_next);
    }

    // The type initializer runs once per process and type, under the runtime's lock.
    private static class SlotIndex<T>
    {
        public static readonly int Value = SlotCounter.Next();
    }
}
