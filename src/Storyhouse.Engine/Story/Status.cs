namespace Storyhouse.Engine.Story;

/// <summary>Where a node or a task stands: not run since the graph started, running, or ended.</summary>
public enum Status
{
    Resting,
    Running,
    Success,
    Failure,
}
