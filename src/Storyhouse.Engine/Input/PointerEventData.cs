using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Input;

/// <summary>
/// One pointer (the mouse is pointer 0, fingers keep their ids) as the pointer system tracks it: where it is,
/// where it went down, what it hit then and now, and which objects took its press and drag.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    private readonly List<GameObject> _hovered = [];

    public PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Mouse wheel movement this frame (pointer 0 only).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost hit under the pointer this frame, if any.</summary>
    public PointerHit? PointerCurrentRaycast { get; internal set; }

    /// <summary>The topmost hit when the pointer went down.</summary>
    public PointerHit? PointerPressRaycast { get; internal set; }

    /// <summary>The object the pointer is over (the raw hit).</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (the hit or its nearest parent with a press or click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The raw hit when the pointer went down, handled or not.</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that took the previous press; double clicks are counted against it.</summary>
    public GameObject? LastPress { get; internal set; }

    /// <summary>The object that takes this press's drag events, if one handles drags.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The hit object and the parents that got an enter event and no exit yet.</summary>
    public IReadOnlyList<GameObject> Hovered => _hovered;

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>True from a press until a drag begins or the pointer is released.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>False lets a drag begin at the first movement (a slider sets it when pressed).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>1 for a single click, 2 for a double click on the same object within the double-click time.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Real time of the last press, seconds since start-up.</summary>
    public double ClickTime { get; internal set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    /// <summary>The world point of the current hit, or the screen point when nothing is hit.</summary>
    public Vector3 WorldPosition => PointerCurrentRaycast?.WorldPosition ?? new Vector3(Position, 0f);

    internal List<GameObject> HoveredList => _hovered;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} (pressed {IsPressed}, press {PointerPress?.Name ?? "none"}, drag {PointerDrag?.Name ?? "none"}, dragging {Dragging})";
}
