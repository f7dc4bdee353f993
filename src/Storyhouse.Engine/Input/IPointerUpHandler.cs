namespace Storyhouse.Engine.Input;

/// <summary>Called when the pointer that went down over the object was released (wherever it is now). Only active, enabled behaviours get it.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
