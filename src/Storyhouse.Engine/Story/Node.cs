using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Story;

/// <summary>
/// A node of a story graph. When the graph makes it current it is executed: <see cref="OnExecute"/> returns
/// <see cref="Status.Running"/> to stay current (updated every frame through <see cref="OnUpdate"/> until it
/// moves on), <see cref="Status.Success"/> to continue along out-connection 0, or <see cref="Status.Failure"/>
/// to stop the graph with failure. A running node moves on later with <see cref="Continue"/> (any numbered
/// out-connection) or <see cref="Finish"/>. Continuing along a connection that does not exist ends the graph,
/// with success unless the node failed. Calls from a node that is no longer current, or after its graph
/// stopped, do nothing.
/// In content: <c>{ "id": "ask", "type": "ActionNode", "actor": "Stage/Hero", "connections": ["yes", "no"], ...fields }</c>;
/// connections name other nodes by id, position i being out-connection i (null leaves a gap).
/// </summary>
[PolymorphicContent]
public abstract class Node
{
    /// <summary>The node's name within its graph; defaults to its position in the node list.</summary>
    public string id = "";

    /// <summary>The object the node speaks or acts through, for nodes that ask for one.</summary>
    public Transform? actor;

    /// <summary>Ids of the nodes that out-connections 0, 1, 2, ... lead to.</summary>
    public List<string?> connections = [];

    private Node?[] _out = [];
    private double _started;

    public Graph? Graph { get; internal set; }

    public Status Status { get; protected set; }

    /// <summary>Nodes that ask for an actor get the graph's owner when none is set.</summary>
    public virtual bool RequiresActor => false;

    /// <summary>How many out-connections the node may have; -1 for any number.</summary>
    public virtual int MaxOutConnections => -1;

    /// <summary>The actor set on the node, or for nodes that ask for one the graph's agent.</summary>
    public Transform? Actor => actor.IsAlive() ? actor : RequiresActor ? Graph?.Agent : null;

    public int OutConnectionCount => _out.Length;

    public bool IsCurrent => Graph is { IsRunning: true } g && g.CurrentNode == this;

    /// <summary>Seconds of game time since the node was last executed.</summary>
    public float ElapsedTime => (float)(Now - _started);

    private double Now => Graph?.Engine?.Time.GameTime ?? 0.0;

    /// <summary>The node out-connection <paramref name="index"/> leads to, or null.</summary>
    public Node? GetOutConnection(int index) => index >= 0 && index < _out.Length ? _out[index] : null;

    protected abstract Status OnExecute();

    /// <summary>Every frame while the node is current and running.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>When the graph stops while this node is running.</summary>
    protected virtual void OnStop()
    {
    }

    /// <summary>When the graph starts from the beginning: clear working state left by an earlier run.</summary>
    protected virtual void OnReset()
    {
    }

    /// <summary>Makes the node at out-connection <paramref name="index"/> current and executes it.</summary>
    protected void Continue(int index = 0) => Graph?.ContinueFrom(this, index);

    /// <summary>Success continues along out-connection 0; failure stops the graph with failure.</summary>
    protected void Finish(bool success = true)
    {
        if (!IsCurrent)
            return;
        if (success)
        {
            Status = Status.Success;
            Continue(0);
        }
        else
        {
            Status = Status.Failure;
            Graph!.Stop(false);
        }
    }

    internal Status CallExecute() => OnExecute();

    internal void CallUpdate() => OnUpdate();

    internal void CallStop() => OnStop();

    internal void CallReset() => OnReset();

    internal void SetOutConnections(Node?[] targets) => _out = targets;

    internal void MarkStarted()
    {
        Status = Status.Running;
        _started = Now;
    }

    internal void SetStatus(Status status) => Status = status;

    public override string ToString() => $"{GetType().Name} '{id}' ({Status})";
}
