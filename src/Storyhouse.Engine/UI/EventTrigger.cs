using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;

namespace Storyhouse.Engine.UI;

/// <summary>
/// Relays the pointer and selection events of its object to listeners added per event kind, for objects
/// that react to pointers without a class of their own. Like any handler it takes events only while enabled,
/// and it takes every kind, so parents of its object get none of them.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    private readonly Dictionary<EventTriggerType, UIEvent<BaseEventData>> _events = [];

    /// <summary>The listeners of one event kind (created on first use).</summary>
    public UIEvent<BaseEventData> For(EventTriggerType type)
    {
        if (!_events.TryGetValue(type, out var e))
            _events[type] = e = new UIEvent<BaseEventData>();
        return e;
    }

    public void AddListener(EventTriggerType type, Action<BaseEventData> listener) => For(type).AddListener(listener);

    public void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Fire(EventTriggerType.InitializePotentialDrag, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);

    public void OnDrop(PointerEventData eventData) => Fire(EventTriggerType.Drop, eventData);

    public void OnScroll(PointerEventData eventData) => Fire(EventTriggerType.Scroll, eventData);

    public void OnSelect(BaseEventData eventData) => Fire(EventTriggerType.Select, eventData);

    public void OnDeselect(BaseEventData eventData) => Fire(EventTriggerType.Deselect, eventData);

    public void OnUpdateSelected(BaseEventData eventData) => Fire(EventTriggerType.UpdateSelected, eventData);

    private void Fire(EventTriggerType type, BaseEventData data)
    {
        if (_events.TryGetValue(type, out var e))
            e.Invoke(data);
    }
}
