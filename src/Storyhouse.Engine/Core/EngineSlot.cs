namespace Storyhouse.Engine.Core;

/// <summary>
/// Static access to one slot of the current engine (<see cref="EngineSlots"/>), for the game's static
/// names that the design fixes: <c>public static UIManager? Instance => EngineSlot&lt;UIManager&gt;.Value;</c>.
/// Reading with no engine on the thread gives null; a component reaching its own engine uses
/// <c>Engine.Slots</c> instead.
/// </summary>
public static class EngineSlot<T> where T : class
{
    public static T? Value
    {
        get => EngineContext.CurrentOrNull?.Slots.Get<T>();
        set => EngineContext.Current.Slots.Set(value);
    }
}
