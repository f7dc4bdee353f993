namespace Storyhouse.Engine.Core;

/// <summary>
/// The behaviours that receive one frame hook. Adding during a pass appends past the pass's end; removing
/// clears the slot, and the list closes its gaps once no pass is running.
/// </summary>
/// <param name="slot">Which of the behaviour's <see cref="Behaviour.ListSlots"/> holds its position here.</param>
internal sealed class BehaviourList(int slot)
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;

    public int Count => _count;

    public Behaviour? this[int index] => _items[index];

    /// <summary>The slots, for the frame loop: read up to <see cref="Count"/> (adding may replace the array).</summary>
    public Behaviour?[] Items => _items;

    /// <summary>The slot whose hook the frame loop called last, so a hook that throws is known.</summary>
    public int Calling { get; set; }

    public void Add(Behaviour b)
    {
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        b.ListSlots[slot] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        // The behaviour remembers its position, so removing is not a search (unloading big scenes stays linear).
        var i = b.ListSlots[slot];
        if (i < 0 || i >= _count || _items[i] != b)
            return;
        b.ListSlots[slot] = -1;
        _items[i] = null;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0)
            return;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            if (_items[r] is { } b)
            {
                b.ListSlots[slot] = w;
                _items[w++] = b;
            }
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
