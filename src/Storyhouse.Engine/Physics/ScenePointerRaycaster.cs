using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;

namespace Storyhouse.Engine.Physics;

/// <summary>
/// Finds the scene objects under a screen point by their 2D colliders (triggers included), topmost first: by
/// the object's renderer sorting (layer, then order, higher on top) where <see cref="SortingOf"/> reports one,
/// then by depth (smaller Z is nearer the camera). One hit per object. Finds nothing until
/// <see cref="ScreenToWorld"/> is set.
/// </summary>
public sealed class ScenePointerRaycaster : IPointerRaycaster
{
    private readonly PhysicsSystem2D _system;
    private readonly List<Collider2D> _found = [];
    private readonly List<(PointerHit Hit, int Index)> _hits = [];
    private readonly HashSet<GameObject> _objects = [];

    internal ScenePointerRaycaster(PhysicsSystem2D system) => _system = system;

    public int Priority => 0;

    /// <summary>Screen point (pixels, origin bottom-left) to world XY, usually through the main camera.</summary>
    public Func<Vector2, Vector2>? ScreenToWorld { get; set; }

    /// <summary>The renderer sorting of an object, or null when it draws nothing; unset means none sort.</summary>
    public Func<GameObject, (int SortingLayer, int SortingOrder)?>? SortingOf { get; set; }

    /// <summary>Layers whose colliders take pointer events (all by default).</summary>
    public int EventMask { get; set; } = Layers.Everything;

    public void Raycast(Vector2 screenPosition, List<PointerHit> results)
    {
        if (ScreenToWorld is not { } toWorld)
            return;
        var world = toWorld(screenPosition);
        _system.OverlapPoint(world, EventMask, _found, includeTriggers: true);
        if (_found.Count == 0)
            return;

        _hits.Clear();
        _objects.Clear();
        foreach (var c in _found)
        {
            var go = c.GameObject;
            if (!_objects.Add(go))
                continue;
            var sorting = SortingOf?.Invoke(go) ?? (0, 0);
            var z = c.Transform.Position.Z;
            _hits.Add((new PointerHit(go, this, sorting.SortingLayer, sorting.SortingOrder, z, new Vector3(world, z)), _hits.Count));
        }
        _hits.Sort(static (a, b) =>
        {
            var c = b.Hit.SortingLayer.CompareTo(a.Hit.SortingLayer);
            if (c == 0)
                c = b.Hit.SortingOrder.CompareTo(a.Hit.SortingOrder);
            if (c == 0)
                c = a.Hit.Distance.CompareTo(b.Hit.Distance);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        foreach (var (hit, _) in _hits)
            results.Add(hit);
        _hits.Clear();
        _objects.Clear();
        _found.Clear();
    }
}
