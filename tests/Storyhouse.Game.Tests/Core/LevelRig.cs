using Storyhouse.Engine.Core;
using Storyhouse.Engine.Story;
using Storyhouse.Game.Core;

namespace Storyhouse.Game.Tests.Core;

/// <summary>Builds a level controller in the running scene: one graph owner per stage, each graph one <see cref="HoldNode"/>.</summary>
internal static class LevelRig
{
    public static GameManager Level(int stages, GameObject? hint = null, GraphStartMode startMode = GraphStartMode.Manual)
    {
        var root = new GameObject("Level");
        root.SetActive(false);
        var trees = new GraphOwner[stages];
        for (var i = 0; i < stages; i++)
        {
            var stage = new GameObject("Stage" + i);
            stage.Transform.SetParent(root.Transform);
            var owner = stage.AddComponent<GraphOwner>();
            owner.startMode = startMode;
            owner.graph = new Graph();
            owner.graph.AddNode(new HoldNode { id = "hold" });
            trees[i] = owner;
        }
        var manager = root.AddComponent<GameManager>();
        manager.Trees = trees;
        manager.HintRoot = hint;
        root.SetActive(true);
        return manager;
    }

    public static int Executions(GraphOwner tree) => ((HoldNode)tree.graph!.nodes[0]).Executions;
}
