namespace Storyhouse.Engine.Input;

/// <summary>What every event of the pointer system carries: a flag a handler sets to claim the event.</summary>
public class BaseEventData
{
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
