namespace Storyhouse.Engine.Input;

/// <summary>Called when the pointer dragging something was released over the object. Only active, enabled behaviours get it.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
