namespace Storyhouse.Engine.Input;

/// <summary>Called when the pointer went down and up over the same object without a drag. Only active, enabled behaviours get it.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
