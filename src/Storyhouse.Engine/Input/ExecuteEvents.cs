using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Input;

/// <summary>
/// Delivers one event to the behaviours of an object that implement its handler interface. Only active,
/// enabled behaviours on an active object count; a handler that throws is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>True when the object has an active, enabled behaviour implementing <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(GameObject? target) where T : class, IEventSystemHandler
    {
        if (!IsLive(target))
            return false;
        foreach (var c in target!.Components)
        {
            if (c is T && c is Behaviour b && b.IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    /// <summary>The object itself or its nearest parent that handles <typeparamref name="T"/>; null when none does.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? target) where T : class, IEventSystemHandler
    {
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            if (CanHandle<T>(t.GameObject))
                return t.GameObject;
        }
        return null;
    }

    /// <summary>Calls <paramref name="call"/> on every handler of the object; true when there was at least one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData? data, Action<T, BaseEventData?> call)
        where T : class, IEventSystemHandler
    {
        if (!IsLive(target))
            return false;
        // Collected first: a handler may add or remove components of its object.
        T[]? handlers = null;
        var count = 0;
        foreach (var c in target!.Components)
        {
            if (c is T handler && c is Behaviour b && b.IsActiveAndEnabled)
            {
                handlers ??= new T[target.Components.Count];
                handlers[count++] = handler;
            }
        }
        for (var i = 0; i < count; i++)
        {
            var handler = handlers![i];
            if (handler is Behaviour b && !b.IsActiveAndEnabled)
                continue; // switched off by an earlier handler of the same event
            data?.Reset();
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{typeof(T).Name} on '{target.Name}'");
            }
        }
        return count > 0;
    }

    /// <summary>Delivers to the object or its nearest handling parent; returns the object that took it, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? target, BaseEventData? data, Action<T, BaseEventData?> call)
        where T : class, IEventSystemHandler
    {
        var handlerObject = GetEventHandler<T>(target);
        if (handlerObject is null)
            return null;
        Execute(handlerObject, data, call);
        return handlerObject;
    }

    public static readonly Action<IPointerDownHandler, BaseEventData?> PointerDownHandler = (h, e) => h.OnPointerDown((PointerEventData)e!);
    public static readonly Action<IPointerUpHandler, BaseEventData?> PointerUpHandler = (h, e) => h.OnPointerUp((PointerEventData)e!);
    public static readonly Action<IPointerClickHandler, BaseEventData?> PointerClickHandler = (h, e) => h.OnPointerClick((PointerEventData)e!);
    public static readonly Action<IPointerEnterHandler, BaseEventData?> PointerEnterHandler = (h, e) => h.OnPointerEnter((PointerEventData)e!);
    public static readonly Action<IPointerExitHandler, BaseEventData?> PointerExitHandler = (h, e) => h.OnPointerExit((PointerEventData)e!);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData?> InitializePotentialDragHandler = (h, e) => h.OnInitializePotentialDrag((PointerEventData)e!);
    public static readonly Action<IBeginDragHandler, BaseEventData?> BeginDragHandler = (h, e) => h.OnBeginDrag((PointerEventData)e!);
    public static readonly Action<IDragHandler, BaseEventData?> DragHandler = (h, e) => h.OnDrag((PointerEventData)e!);
    public static readonly Action<IEndDragHandler, BaseEventData?> EndDragHandler = (h, e) => h.OnEndDrag((PointerEventData)e!);
    public static readonly Action<IDropHandler, BaseEventData?> DropHandler = (h, e) => h.OnDrop((PointerEventData)e!);
    public static readonly Action<IScrollHandler, BaseEventData?> ScrollHandler = (h, e) => h.OnScroll((PointerEventData)e!);
    public static readonly Action<ISelectHandler, BaseEventData?> SelectHandler = (h, e) => h.OnSelect(e!);
    public static readonly Action<IDeselectHandler, BaseEventData?> DeselectHandler = (h, e) => h.OnDeselect(e!);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData?> UpdateSelectedHandler = (h, e) => h.OnUpdateSelected(e!);

    private static bool IsLive(GameObject? go) => go is not null && !go.IsDestroyed && go.ActiveInHierarchy;
}
