using Storyhouse.Engine.Story;
using Storyhouse.Engine.Tests.Animations;

namespace Storyhouse.Engine.Tests.Story;

/// <summary>A task that acts on a component of its agent, as a physics or camera task does.</summary>
public sealed class ProbeBodyTask : ActionTask<FixtureSprite>
{
    public bool sawAgent;

    protected override void OnExecute()
    {
        sawAgent = Agent is not null;
        EndAction(true);
    }
}
