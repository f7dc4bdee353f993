namespace Storyhouse.Engine.Input;

/// <summary>Called when the pointer went down over an object that takes drags, before any drag began. Only active, enabled behaviours get it.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
