/*
 * Keeps raycasters sorted by descending Priority, so a pointer query can stop at the first live
 * hit.
 */
using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Input;

/// <summary>The raycasters of one engine.</summary>
public sealed class PointerRaycasters
{
    private readonly List<IPointerRaycaster> _items = [];

    public IReadOnlyList<IPointerRaycaster> Items => _items;

    public void Add(IPointerRaycaster raycaster)
    {
        if (_items.Contains(raycaster))
            return;
        _items.Add(raycaster);
        // List.Sort is unstable, so raycasters of equal priority have no guaranteed order.
        _items.Sort((a, b) => b.Priority.CompareTo(a.Priority));
    }

    public void Remove(IPointerRaycaster raycaster) => _items.Remove(raycaster);
}
