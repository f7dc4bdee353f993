namespace Storyhouse.Engine.Input;

/// <summary>Called when the object stopped being the selected element. Only active, enabled behaviours get it.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
