namespace Storyhouse.Engine.Core;

/// <summary>
/// The behaviours that receive one frame hook. Adding during a pass appends past the pass's end; removing
/// clears the slot, and the list closes its gaps once no pass is running.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;

    public int Count => _count;

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour b)
    {
        if (_count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var i = Array.IndexOf(_items, b, 0, _count);
        if (i < 0)
            return;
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
                _items[w++] = b;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
