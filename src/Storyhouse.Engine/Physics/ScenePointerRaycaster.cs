using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Physics;

/// <summary>
/// Finds the scene objects under a screen point by their 2D colliders (triggers included), seen through the
/// main camera (only layers it renders), topmost first the way they are drawn: by the object's renderer
/// sorting layer, then sorting order (higher on top), then depth (nearer the camera on top), then the later
/// renderer. An object without a renderer sorts as a "Default" renderer of order 0. One hit per object.
/// </summary>
public sealed class ScenePointerRaycaster : IPointerRaycaster
{
    private readonly PhysicsSystem2D _system;
    private readonly List<Collider2D> _found = [];
    private readonly List<(PointerHit Hit, long Sequence)> _hits = [];
    private readonly HashSet<GameObject> _objects = [];

    internal ScenePointerRaycaster(PhysicsSystem2D system) => _system = system;

    public int Priority => 0;

    /// <summary>Replaces the main camera's screen to world conversion (screen pixels, origin bottom-left).</summary>
    public Func<Vector2, Vector2>? ScreenToWorld { get; set; }

    /// <summary>Layers whose colliders take pointer events (all by default; the main camera's culling applies too).</summary>
    public int EventMask { get; set; } = Layers.Everything;

    public void Raycast(Vector2 screenPosition, List<PointerHit> results)
    {
        var camera = _system.Context.FindSystem<RenderSystem>()?.MainCamera;
        Vector2 world;
        var mask = EventMask;
        if (ScreenToWorld is { } toWorld)
        {
            world = toWorld(screenPosition);
        }
        else if (camera is not null)
        {
            world = camera.ScreenToWorld2D(screenPosition);
            mask &= camera.CullingMask;
        }
        else
        {
            return;
        }
        _system.OverlapPoint(world, mask, _found, includeTriggers: true);
        if (_found.Count == 0)
            return;

        var view = camera?.WorldToCameraMatrix ?? Matrix4x4.Identity;
        _hits.Clear();
        _objects.Clear();
        foreach (var c in _found)
        {
            var go = c.GameObject;
            if (!_objects.Add(go))
                continue;
            var renderer = go.GetComponent<Renderer>();
            var layer = SortingLayers.ValueOf(renderer?.SortingLayerName);
            var order = renderer?.SortingOrder ?? 0;
            var position = c.Transform.Position;
            var depth = Vector3.Transform(position, view).Z;
            var hit = new PointerHit(go, this, layer, order, depth, new Vector3(world, position.Z));
            _hits.Add((hit, renderer?.Sequence ?? -1));
        }
        _hits.Sort(static (a, b) =>
        {
            var c = b.Hit.SortingLayer.CompareTo(a.Hit.SortingLayer);
            if (c == 0)
                c = b.Hit.SortingOrder.CompareTo(a.Hit.SortingOrder);
            if (c == 0)
                c = a.Hit.Distance.CompareTo(b.Hit.Distance);
            return c != 0 ? c : b.Sequence.CompareTo(a.Sequence);
        });
        foreach (var (hit, _) in _hits)
            results.Add(hit);
        _hits.Clear();
        _objects.Clear();
        _found.Clear();
    }
}
