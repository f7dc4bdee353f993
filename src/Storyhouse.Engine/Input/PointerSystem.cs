using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Input;

/// <summary>
/// Turns the frame's pointers into events for the objects under them. For each pointer (the mouse is
/// pointer 0, fingers keep their ids; only the first finger while multi-touch is off) it asks the
/// raycasters what lies under it, highest priority first (user interface before the scene), and takes the
/// topmost hit. The hit object, or its nearest parent that handles the event, gets press, release and click
/// (press and release on the same object, no drag in between); the nearest parent that handles drags gets
/// begin drag, drag and end drag once the pointer has moved <see cref="DragThreshold"/> pixels. Enter and
/// exit go to the hit object and each of its parents as the pointer comes and goes: the mouse hovers, a
/// finger only while it is held. Disabled behaviours get nothing.
/// </summary>
public sealed class PointerSystem : EngineSystem
{
    /// <summary>Raycasters at or above this priority find user-interface elements.</summary>
    public const int UserInterfacePriority = 100;

    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<PointerHit> _hits = [];
    private readonly HashSet<int> _seen = [];
    private readonly List<int> _gone = [];
    private readonly BaseEventData _selectionData = new();
    private GameObject? _selected;
    private bool _selecting;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Real seconds within which a second press on the same object counts as a double click.</summary>
    public float DoubleClickTime { get; set; } = 0.3f;

    /// <summary>Pointer events come first in the frame, before other systems' input hooks.</summary>
    public override int Order => -1000;

    /// <summary>The element selected by the last press on a selectable control, or set by code; null when none.</summary>
    public GameObject? CurrentSelectedGameObject => _selected.IsAlive() ? _selected : null;

    public IReadOnlyCollection<PointerEventData> Pointers => _pointers.Values;

    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>True when the pointer's topmost hit this frame is a user-interface element.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0) =>
        _pointers.TryGetValue(pointerId, out var data) && data.PointerCurrentRaycast is { } hit
        && hit.Source.Priority >= UserInterfacePriority && hit.Target.IsAlive();

    /// <summary>Every hit under a screen point: raycasters by priority, each one's hits topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<PointerHit> results)
    {
        var raycasters = Context.PointerRaycasters.Items;
        for (var r = 0; r < raycasters.Count; r++)
        {
            var raycaster = raycasters[r];
            var start = results.Count;
            try
            {
                raycaster.Raycast(screenPosition, results);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"pointer raycaster {raycaster.GetType().Name}");
                results.RemoveRange(start, results.Count - start);
            }
        }
        results.RemoveAll(h => !h.Target.IsAlive() || !h.Target.ActiveInHierarchy);
    }

    /// <summary>The topmost live hit under a screen point, or null.</summary>
    public PointerHit? Raycast(Vector2 screenPosition)
    {
        var raycasters = Context.PointerRaycasters.Items;
        for (var r = 0; r < raycasters.Count; r++)
        {
            var raycaster = raycasters[r];
            _hits.Clear();
            try
            {
                raycaster.Raycast(screenPosition, _hits);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"pointer raycaster {raycaster.GetType().Name}");
                continue;
            }
            for (var h = 0; h < _hits.Count; h++)
            {
                var hit = _hits[h];
                if (hit.Target.IsAlive() && hit.Target.ActiveInHierarchy)
                    return hit;
            }
        }
        return null;
    }

    /// <summary>Selects an element (null clears the selection), sending deselect to the old and select to the new one.</summary>
    public void SetSelectedGameObject(GameObject? selected)
    {
        if (_selecting)
            return; // a select or deselect handler selecting again would loop
        var old = CurrentSelectedGameObject;
        if (old == selected)
            return;
        _selecting = true;
        try
        {
            ExecuteEvents.Execute(old, _selectionData, ExecuteEvents.DeselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, _selectionData, ExecuteEvents.SelectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    public override void OnInput()
    {
        var input = Context.Input;
        _seen.Clear();
        var touches = input.Touches;
        for (var t = 0; t < touches.Count; t++)
        {
            _seen.Add(touches[t].FingerId);
            ProcessTouch(touches[t]);
        }

        if (!_seen.Contains(0) && input.HasMouse)
        {
            _seen.Add(0);
            ProcessHover(input.MousePosition);
        }

        // A finger that ended last frame, or vanished while held (multi-touch switched off), is forgotten;
        // a held one is released first so that its press and drag are closed.
        _gone.Clear();
        foreach (var (id, data) in _pointers)
        {
            if (!_seen.Contains(id))
                _gone.Add(id);
        }
        foreach (var id in _gone)
        {
            var data = _pointers[id];
            if (data.IsPressed)
                Release(data, null, allowClick: false);
            HandleEnterExit(data, null);
            _pointers.Remove(id);
        }

        if (input.ScrollDelta != 0f && _pointers.TryGetValue(0, out var mouse))
        {
            mouse.ScrollDelta = new Vector2(0f, input.ScrollDelta);
            ExecuteEvents.ExecuteHierarchy(mouse.PointerEnter, mouse, ExecuteEvents.ScrollHandler);
            mouse.ScrollDelta = Vector2.Zero;
        }

        ExecuteEvents.Execute(CurrentSelectedGameObject, _selectionData, ExecuteEvents.UpdateSelectedHandler);
    }

    public override void OnSceneUnloading(Scenes.Scene scene)
    {
        // Objects of the old scene are about to go: no exit events for them, and no stale press.
        foreach (var data in _pointers.Values)
        {
            data.HoveredList.RemoveAll(g => g.Scene == scene);
            if (data.PointerEnter?.Scene == scene)
                data.PointerEnter = null;
            if (data.PointerPress?.Scene == scene || data.PointerDrag?.Scene == scene)
            {
                data.PointerPress = null;
                data.RawPointerPress = null;
                data.PointerDrag = null;
                data.Dragging = false;
                data.EligibleForClick = false;
            }
        }
        if (_selected?.Scene == scene)
            _selected = null;
    }

    private PointerEventData GetOrAdd(int id)
    {
        if (!_pointers.TryGetValue(id, out var data))
            _pointers[id] = data = new PointerEventData(id);
        return data;
    }

    private void ProcessTouch(Touch touch)
    {
        var data = GetOrAdd(touch.FingerId);
        var pressed = touch.Phase == TouchPhase.Began;
        data.Delta = pressed ? Vector2.Zero : touch.DeltaPosition;
        data.Position = touch.Position;
        var hit = Raycast(touch.Position);
        data.PointerCurrentRaycast = hit;
        var over = hit?.Target;

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Press(data, over);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (data.IsPressed)
                    Release(data, over, allowClick: touch.Phase == TouchPhase.Ended);
                if (touch.FingerId == 0)
                    HandleEnterExit(data, over); // the mouse goes on hovering
                else
                    HandleEnterExit(data, null);
                return;
        }

        HandleEnterExit(data, over);
        if (data.IsPressed)
            ProcessDrag(data);
    }

    private void ProcessHover(Vector2 position)
    {
        var data = GetOrAdd(0);
        data.Delta = position - data.Position;
        data.Position = position;
        var hit = Raycast(position);
        data.PointerCurrentRaycast = hit;
        HandleEnterExit(data, hit?.Target);
    }

    private void Press(PointerEventData data, GameObject? over)
    {
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // Pressing anywhere but on the selected element (or one of its parts) clears the selection.
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != CurrentSelectedGameObject)
            SetSelectedGameObject(null);

        HandleEnterExit(data, over);

        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);

        var now = Context.Time.RealtimeSinceStartup;
        data.ClickCount = pressed is not null && pressed == data.LastPress && now - data.ClickTime < DoubleClickTime
            ? data.ClickCount + 1
            : 1;
        data.ClickTime = now;

        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is not null)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
    }

    private void Release(PointerEventData data, GameObject? over, bool allowClick)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);

        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (allowClick && data.EligibleForClick && clickHandler is not null && clickHandler == data.PointerPress)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);

        var wasDragging = data.Dragging && data.PointerDrag is not null;
        if (wasDragging && allowClick)
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);

        data.EligibleForClick = false;
        if (data.PointerPress is not null)
            data.LastPress = data.PointerPress;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.IsPressed = false;

        if (wasDragging)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPointerMoving)
            return;

        if (!data.Dragging && ShouldStartDrag(data))
        {
            data.Dragging = true;
            data.EligibleForClick = false; // a drag is not a click, even back over the pressed object
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
        }

        if (!data.Dragging || data.PointerDrag is null)
            return;

        // The press belonged to something else (a button inside a scroll area): it is released now.
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            if (data.PointerPress is not null)
                data.LastPress = data.PointerPress;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    private bool ShouldStartDrag(PointerEventData data) =>
        !data.UseDragThreshold || (data.Position - data.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;

    private static void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        var hovered = data.HoveredList;
        if (target is null || data.PointerEnter is null)
        {
            foreach (var h in hovered.ToArray())
                ExecuteEvents.Execute(h, data, ExecuteEvents.PointerExitHandler);
            hovered.Clear();
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }

        if (data.PointerEnter == target)
            return;

        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter.Transform; t is not null && t != common; t = t.Parent)
            {
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
                hovered.Remove(t.GameObject);
            }
        }

        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnterHandler);
            if (!hovered.Contains(t.GameObject))
                hovered.Add(t.GameObject);
        }
        hovered.RemoveAll(g => g.IsDestroyed);
    }

    private static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null)
            return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform.IsChildOf(t))
                return t;
        }
        return null;
    }
}
