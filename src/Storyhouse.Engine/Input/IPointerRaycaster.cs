using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Input;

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
