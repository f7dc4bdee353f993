/*
 * Builds test levels in code, without content files: a root object with the GameManager and one
 * child per stage holding a GraphOwner. The first overload makes the graphs itself and hands them
 * to the second, which assembles the objects. An engine must be current before either is called,
 * since the objects go into its running scene.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Story;
using Storyhouse.Game.Core;

namespace Storyhouse.Game.Tests.Core;

/// <summary>Builds a level controller in the running scene: one graph owner per stage (by default each graph one <see cref="HoldNode"/>).</summary>
internal static class LevelRig
{
    public static GameManager Level(int stages, GameObject? hint = null, GraphStartMode startMode = GraphStartMode.Manual)
    {
        var graphs = new Graph[stages];
        for (var i = 0; i < stages; i++)
        {
            // Each stage gets its own graph and its own node, so the execution counts of the
            // stages stay apart.
            graphs[i] = new Graph();
            graphs[i].AddNode(new HoldNode { id = "hold" });
        }
        return Level(graphs, hint, startMode);
    }

    /// <summary>A level whose stages run the given graphs.</summary>
    public static GameManager Level(Graph[] stages, GameObject? hint = null, GraphStartMode startMode = GraphStartMode.Manual)
    {
        var root = new GameObject("Level");
        // Kept inactive until everything is assigned. Otherwise an owner with OnEnable could start
        // before it has its graph, and the manager could wake before it has its Trees.
        root.SetActive(false);
        var trees = new GraphOwner[stages.Length];
        for (var i = 0; i < stages.Length; i++)
        {
            var stage = new GameObject("Stage" + i);
            stage.Transform.SetParent(root.Transform);
            var owner = stage.AddComponent<GraphOwner>();
            owner.startMode = startMode;
            owner.graph = stages[i];
            trees[i] = owner;
        }
        var manager = root.AddComponent<GameManager>();
        manager.Trees = trees;
        manager.HintRoot = hint;
        root.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Works only on graphs whose first node is a HoldNode, as the first overload builds them.
    /// Other graphs fail at the cast.
    /// </summary>
    public static int Executions(GraphOwner tree) => ((HoldNode)tree.graph!.nodes[0]).Executions;
}
