namespace Storyhouse.Engine.Input;

/// <summary>Marks the interfaces through which behaviours take pointer and selection events.</summary>
public interface IEventSystemHandler
{
}
