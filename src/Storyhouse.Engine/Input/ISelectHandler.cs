namespace Storyhouse.Engine.Input;

/// <summary>Called when the object became the selected element. Only active, enabled behaviours get it.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
