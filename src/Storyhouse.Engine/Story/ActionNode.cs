namespace Storyhouse.Engine.Story;

/// <summary>
/// Runs its tasks, one after another (or all at once with <see cref="parallel"/>), then continues along
/// out-connection 0; a failing task stops the graph with failure. Its actor is the tasks' agent.
/// In content: <c>{ "id": "hello", "type": "ActionNode", "actor": "Hero", "tasks": [ { "type": "Wait", "waitTime": 1 } ], "connections": ["next"] }</c>.
/// </summary>
public class ActionNode : Node
{
    public List<ActionTask> tasks = [];

    /// <summary>Start every task at once and move on when all have ended.</summary>
    public bool parallel;

    private readonly TaskRunner _runner = new();
    private bool _executing;
    private bool? _result;

    public override bool RequiresActor => true;

    public override int MaxOutConnections => 1;

    protected override Status OnExecute()
    {
        _result = null;
        _executing = true;
        try
        {
            _runner.Start(tasks, parallel, this, Actor, OnTasksDone);
        }
        finally
        {
            _executing = false;
        }
        return _result switch
        {
            true => Status.Success,
            false => Status.Failure,
            null => Status.Running,
        };
    }

    protected override void OnUpdate() => _runner.Update();

    protected override void OnStop() => _runner.Interrupt();

    protected override void OnReset() => _runner.Interrupt();

    private void OnTasksDone(bool success)
    {
        if (_executing)
            _result = success;
        else
            Finish(success);
    }
}
