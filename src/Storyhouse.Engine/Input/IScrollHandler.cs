namespace Storyhouse.Engine.Input;

/// <summary>Called when the mouse wheel turned over the object. Only active, enabled behaviours get it.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
