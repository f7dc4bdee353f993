using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Story;

/// <summary>
/// Runs a list of tasks one after another (the next starts in the same frame the previous one ends) or all
/// at once, and reports once when they are over: success when every task succeeded; in a sequence the first
/// failure ends the run.
/// </summary>
internal sealed class TaskRunner
{
    private ActionTask[] _tasks = [];
    private bool _parallel;
    private Node? _node;
    private Transform? _agent;
    private Action<bool>? _done;
    private int _index;
    private bool _pumping;
    private bool _again;

    public bool IsRunning { get; private set; }

    public void Start(IReadOnlyList<ActionTask> tasks, bool parallel, Node node, Transform? agent, Action<bool> done)
    {
        Interrupt();
        _tasks = tasks.Where(t => t is not null).ToArray();
        _parallel = parallel;
        _node = node;
        _agent = agent;
        _done = done;
        _index = 0;
        foreach (var t in _tasks)
            t.Reset();
        IsRunning = true;
        Pump();
    }

    public void Update()
    {
        if (!IsRunning)
            return;
        if (_parallel)
        {
            foreach (var t in _tasks)
            {
                if (!IsRunning)
                    return;
                t.Update();
            }
        }
        else if (_index < _tasks.Length)
        {
            _tasks[_index].Update();
        }
    }

    public void Interrupt()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        _done = null;
        foreach (var t in _tasks)
            t.Interrupt();
    }

    private void OnEnded(ActionTask task)
    {
        if (IsRunning)
            Pump();
    }

    /// <summary>Starts what may start and finishes when all is over; re-entered from inside a task's end, it lets the outer pass go on.</summary>
    private void Pump()
    {
        if (_pumping)
        {
            _again = true;
            return;
        }
        _pumping = true;
        try
        {
            do
            {
                _again = false;
                if (_parallel)
                    PumpParallel();
                else
                    PumpSequence();
            }
            while (_again && IsRunning);
        }
        finally
        {
            _pumping = false;
        }
    }

    private void PumpSequence()
    {
        while (IsRunning)
        {
            if (_index >= _tasks.Length)
            {
                Finish(true);
                return;
            }
            var t = _tasks[_index];
            switch (t.Status)
            {
                case Status.Running:
                    return;
                case Status.Failure:
                    Finish(false);
                    return;
                case Status.Success:
                    _index++;
                    break;
                default:
                    t.Execute(_node!, _agent, OnEnded);
                    break;
            }
        }
    }

    private void PumpParallel()
    {
        foreach (var t in _tasks)
        {
            if (!IsRunning)
                return;
            if (t.Status == Status.Resting)
                t.Execute(_node!, _agent, OnEnded);
        }
        if (IsRunning && _tasks.All(t => t.Status is Status.Success or Status.Failure))
            Finish(_tasks.All(t => t.Status == Status.Success));
    }

    private void Finish(bool success)
    {
        IsRunning = false;
        var done = _done;
        _done = null;
        done?.Invoke(success);
    }
}
