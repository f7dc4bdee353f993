using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Story;

/// <summary>
/// One step an action node runs. When the node starts, the task is executed (<see cref="OnExecute"/>) and,
/// if it is still running, updated at once; after that it is updated every frame (<see cref="OnUpdate"/>)
/// until it ends itself with <see cref="EndAction"/>. <see cref="ElapsedTime"/> is its running time in
/// game time, which stands still while the time scale is 0. The agent is the object the task acts on: its
/// <see cref="overrideAgent"/> if set, else the node's actor, else the graph's owner.
/// In content a task names its class and sets its fields: <c>{ "type": "Wait", "waitTime": 2 }</c>.
/// </summary>
[PolymorphicContent]
public abstract class ActionTask
{
    /// <summary>The object this task acts on instead of the node's actor.</summary>
    public GameObject? overrideAgent;

    private double _started;
    private float _elapsedAtEnd;
    private long _updatedFrame = -1;
    private Action<ActionTask>? _ended;

    public Status Status { get; private set; }

    public bool IsRunning => Status == Status.Running;

    /// <summary>Seconds of game time since the task was executed (frozen once it ended).</summary>
    public float ElapsedTime => IsRunning ? (float)(Now - _started) : _elapsedAtEnd;

    /// <summary>The component of <see cref="AgentType"/> on the agent object, or null when it has none.</summary>
    public Component? Agent { get; private set; }

    public Node? Node { get; private set; }

    public Graph? Graph => Node?.Graph;

    public Blackboard? Blackboard => Graph?.blackboard;

    /// <summary>What the agent must be: a transform unless a task asks for a component.</summary>
    protected virtual Type AgentType => typeof(Transform);

    protected virtual void OnExecute()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    /// <summary>After the task ended itself, or with <paramref name="interrupted"/> when its graph stopped first.</summary>
    protected virtual void OnStop(bool interrupted)
    {
    }

    /// <summary>Ends the running task; calls after it ended (a late callback) do nothing.</summary>
    protected void EndAction(bool success = true)
    {
        if (!IsRunning)
            return;
        _elapsedAtEnd = (float)(Now - _started);
        Status = success ? Status.Success : Status.Failure;
        Guard("OnStop", () => OnStop(false));
        var ended = _ended;
        _ended = null;
        ended?.Invoke(this);
    }

    internal void Reset()
    {
        if (IsRunning)
            Interrupt();
        Status = Status.Resting;
    }

    internal void Execute(Node node, Transform? fallbackAgent, Action<ActionTask> ended)
    {
        Node = node;
        var agentObject = overrideAgent.IsAlive() ? overrideAgent!.Transform : fallbackAgent;
        Agent = agentObject is null || !agentObject.IsAlive() ? null
            : AgentType == typeof(Transform) ? agentObject : agentObject.GameObject.GetComponent(AgentType);
        _started = Now;
        _elapsedAtEnd = 0f;
        _updatedFrame = Frame;
        _ended = ended;
        Status = Status.Running;
        Guard("OnExecute", OnExecute);
        if (IsRunning)
            Guard("OnUpdate", OnUpdate);
    }

    /// <summary>One frame's update; a task executed in this frame was updated already.</summary>
    internal void Update()
    {
        if (!IsRunning || _updatedFrame == Frame)
            return;
        _updatedFrame = Frame;
        try
        {
            OnUpdate();
        }
        catch (Exception e)
        {
            Fail(e, "OnUpdate");
        }
    }

    internal void Interrupt()
    {
        if (!IsRunning)
            return;
        _elapsedAtEnd = (float)(Now - _started);
        Status = Status.Resting;
        _ended = null;
        Guard("OnStop", () => OnStop(true));
    }

    private double Now => Graph?.Engine?.Time.GameTime ?? 0.0;

    private long Frame => Graph?.Engine?.Time.FrameCount ?? 0;

    /// <summary>A task that throws ends with failure, which stops its graph; the fault is logged.</summary>
    private void Guard(string hook, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Fail(e, hook);
        }
    }

    private void Fail(Exception e, string hook)
    {
        Log.Exception(e, $"{GetType().Name}.{hook} in node '{Node?.id}' of {Graph?.Describe ?? "a graph"}");
        EndAction(false);
    }

    public override string ToString() => $"{GetType().Name} ({Status})";
}
