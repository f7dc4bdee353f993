namespace Storyhouse.Engine.Input;

/// <summary>Called when the pointer left the object and its children. Only active, enabled behaviours get it.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
