using Storyhouse.Engine.Story;

namespace Storyhouse.Engine.Tests.Story;

/// <summary>Waits for the test to pick a branch, as a puzzle or choice node waits for the player.</summary>
public sealed class PickNode : Node
{
    public int executions;

    public override bool RequiresActor => true;

    public void Pick(int index)
    {
        Status = Status.Success;
        Continue(index);
    }

    protected override Status OnExecute()
    {
        executions++;
        return Status.Running;
    }
}
