namespace Storyhouse.Engine.Input;

/// <summary>Called when the pointer came over the object or one of its children (the mouse hovers; a finger only while held). Only active, enabled behaviours get it.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
