using Storyhouse.Engine.Story;

namespace Storyhouse.Game.Tests.Story;

/// <summary>A task that runs an action when executed and then stays running (the branch was reached).</summary>
public sealed class Probe : ActionTask
{
    private readonly Action _reached;

    public Probe() : this(() => { })
    {
    }

    public Probe(Action reached) => _reached = reached;

    protected override void OnExecute() => _reached();
}
