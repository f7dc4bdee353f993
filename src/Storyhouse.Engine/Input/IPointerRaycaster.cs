using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Input;

/// <summary>One object under the pointer, as a raycaster found it.</summary>
public readonly record struct PointerHit(
    GameObject Target,
    IPointerRaycaster Source,
    int SortingLayer,
    int SortingOrder,
    float Distance,
    Vector3 WorldPosition);

/// <summary>
/// Finds what lies under a screen point: the user interface's raycaster (canvases) and the scene's (2D
/// colliders). The pointer system asks every registered raycaster, highest <see cref="Priority"/> first,
/// and within one raycaster takes the hits in the order returned (topmost first).
/// </summary>
public interface IPointerRaycaster
{
    /// <summary>User interface 100, scene 0: windows lie above the scene.</summary>
    int Priority { get; }

    void Raycast(Vector2 screenPosition, List<PointerHit> results);
}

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
        _items.Sort((a, b) => b.Priority.CompareTo(a.Priority));
    }

    public void Remove(IPointerRaycaster raycaster) => _items.Remove(raycaster);
}
