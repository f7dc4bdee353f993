/*
 * Lets a test decide what lies under a pointer without a camera or colliders: rectangles are kept
 * in the order they were added and walked backwards, so hits are appended topmost first.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;

namespace Storyhouse.Engine.Tests.Input;

/// <summary>Hit-tests screen rectangles registered for objects; the last added lies on top.</summary>
internal sealed class FakeRaycaster(int priority) : IPointerRaycaster
{
    private readonly List<(GameObject Target, Vector2 Min, Vector2 Max)> _areas = [];

    public int Priority { get; } = priority;

    public void Add(GameObject target, Vector2 min, Vector2 max) => _areas.Add((target, min, max));

    public void Raycast(Vector2 screenPosition, List<PointerHit> results)
    {
        for (var i = _areas.Count - 1; i >= 0; i--)
        {
            var (target, min, max) = _areas[i];
            // Both edges count as inside, so two areas meeting at x = 100 are both hit there.
            if (screenPosition.X >= min.X && screenPosition.Y >= min.Y && screenPosition.X <= max.X && screenPosition.Y <= max.Y)
                results.Add(new PointerHit(target, this, 0, 0, 0f, new Vector3(screenPosition, 0f)));
        }
    }
}
