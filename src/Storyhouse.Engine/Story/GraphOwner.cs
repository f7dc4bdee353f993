using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Story;

/// <summary>
/// Holds one story graph in a scene and runs it for its object: starts it as <see cref="startMode"/> says
/// or when told, updates it every frame (in game time), and stops it when disabled or destroyed. Starting
/// a running graph restarts it from the beginning. <see cref="Finished"/> reports every end of a run.
/// In content: <c>{ "type": "GraphOwner", "startMode": "Manual", "graph": { ...see <see cref="Story.Graph"/>... } }</c>.
/// </summary>
public sealed class GraphOwner : Behaviour
{
    public Graph? graph;
    public GraphStartMode startMode = GraphStartMode.OnEnable;

    /// <summary>Raised after the graph stopped, by itself or from outside, with whether it succeeded.</summary>
    public event Action<GraphOwner, bool>? Finished;

    public bool IsRunning => graph?.IsRunning ?? false;

    public Blackboard? Blackboard => graph?.blackboard;

    /// <summary>Starts the graph from the beginning; false when the owner is inactive or has no graph.</summary>
    public bool StartGraph(Action<bool>? onFinish = null)
    {
        if (graph is null)
        {
            Log.Error($"GraphOwner on '{Transform.GetPath()}' has no graph to start");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"GraphOwner on '{Transform.GetPath()}' is inactive or disabled: its graph was not started");
            return false;
        }
        var run = graph;
        return run.Start(Transform, success =>
        {
            onFinish?.Invoke(success);
            Finished?.Invoke(this, success);
        });
    }

    public void StopGraph(bool success = true) => graph?.Stop(success);

    public bool RestartGraph(Action<bool>? onFinish = null) => StartGraph(onFinish);

    protected override void OnEnable()
    {
        if (startMode == GraphStartMode.OnEnable)
            StartGraph();
    }

    protected override void Start()
    {
        if (startMode == GraphStartMode.OnStart)
            StartGraph();
    }

    protected override void Update() => graph?.Tick();

    protected override void OnDisable()
    {
        if (IsRunning)
            StopGraph(false);
    }

}
