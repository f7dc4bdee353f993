namespace Storyhouse.Engine.Story;

/// <summary>Ends the graph with success or failure. In content: <c>{ "id": "lost", "type": "FinishNode", "success": false }</c>.</summary>
public sealed class FinishNode : Node
{
    public bool success = true;

    public override int MaxOutConnections => 0;

    protected override Status OnExecute()
    {
        Status = success ? Status.Success : Status.Failure;
        Graph?.Stop(success);
        return Status;
    }
}
