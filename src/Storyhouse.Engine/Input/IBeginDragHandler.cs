namespace Storyhouse.Engine.Input;

/// <summary>Called when the pointer pressed over the object moved past the drag threshold. Only active, enabled behaviours get it.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
