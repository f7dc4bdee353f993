namespace Storyhouse.Engine.Input;

/// <summary>Called when the object is the selected element; called once per frame after the pointers. Only active, enabled behaviours get it.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
