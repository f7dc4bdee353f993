namespace Storyhouse.Engine.Input;

/// <summary>Called when the pointer that was dragging the object was released. Only active, enabled behaviours get it.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
