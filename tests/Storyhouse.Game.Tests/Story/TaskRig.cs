using Storyhouse.Engine.Core;
using Storyhouse.Engine.Story;

namespace Storyhouse.Game.Tests.Story;

/// <summary>Runs tasks in a story graph on an object of their own, noting when the graph got past them.</summary>
internal sealed class TaskRig
{
    public TaskRig(string agentName, params ActionTask[][] nodes)
    {
        Agent = new GameObject(agentName);
        Agent.SetActive(false);
        Owner = Agent.AddComponent<GraphOwner>();
        Owner.startMode = GraphStartMode.Manual;
        var graph = new Graph();
        Node? previous = null;
        for (var i = 0; i < nodes.Length; i++)
        {
            var node = graph.AddNode(new ActionNode { id = "n" + i, tasks = [.. nodes[i]] });
            if (previous is not null)
                graph.Connect(previous, node);
            previous = node;
        }
        var after = graph.AddNode(new ActionNode { id = "after", tasks = [new Probe(() => Passed = true)] });
        if (previous is not null)
            graph.Connect(previous, after);
        Owner.graph = graph;
        Agent.SetActive(true);
    }

    public GameObject Agent { get; }

    public GraphOwner Owner { get; }

    /// <summary>The graph has reached the node after the tasks.</summary>
    public bool Passed { get; private set; }

    public TaskRig Start()
    {
        Owner.StartGraph();
        return this;
    }
}
