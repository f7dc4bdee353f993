using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Story;

/// <summary>
/// Runs its tasks one after another and ends when the last has ended, or with failure at the first that
/// fails; its tasks act on its own agent unless they name theirs. Useful inside a parallel action node.
/// In content: <c>{ "type": "TaskSequence", "tasks": [ { "type": "Wait", "waitTime": 1 }, { "type": "SetActive", "active": false } ] }</c>.
/// </summary>
public sealed class TaskSequence : ActionTask
{
    public List<ActionTask> tasks = [];

    private readonly TaskRunner _runner = new();

    protected override void OnExecute() =>
        _runner.Start(tasks, parallel: false, Node!, (Agent as Transform) ?? Agent?.Transform, EndAction);

    protected override void OnUpdate() => _runner.Update();

    protected override void OnStop(bool interrupted)
    {
        if (interrupted)
            _runner.Interrupt();
    }
}
