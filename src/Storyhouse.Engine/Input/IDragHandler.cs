namespace Storyhouse.Engine.Input;

/// <summary>Called when the pointer is dragging and moved this frame. Only active, enabled behaviours get it.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
