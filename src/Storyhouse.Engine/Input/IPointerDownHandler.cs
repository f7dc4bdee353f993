namespace Storyhouse.Engine.Input;

/// <summary>Called when the pointer went down over the object. Only active, enabled behaviours get it.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
