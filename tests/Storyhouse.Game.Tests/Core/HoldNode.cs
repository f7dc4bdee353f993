using Storyhouse.Engine.Story;

namespace Storyhouse.Game.Tests.Core;

/// <summary>A node that stays running and counts how often its graph reached it.</summary>
public sealed class HoldNode : Node
{
    public int Executions;

    protected override Status OnExecute()
    {
        Executions++;
        return Status.Running;
    }
}
