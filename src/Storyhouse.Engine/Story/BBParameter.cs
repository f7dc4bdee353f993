using System.Text.Json;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Story;

/// <summary>
/// A task or node parameter that is either a value of its own or bound to a blackboard variable by name;
/// a bound parameter reads (and writes) the variable's current value. In content a value is written as
/// the value itself (<c>"time": 0.5</c>), a binding as <c>"time": { "bb": "moveTime" }</c>.
/// </summary>
public abstract class BBParameter
{
    // The bound variable's name; empty for a value of its own.
    [SerializeField] private protected string bb = "";

    private protected Blackboard? _blackboard;
    private protected bool _reported;

    /// <summary>The name of the variable it reads, or null for a value of its own.</summary>
    public string? Name => bb.Length > 0 ? bb : null;

    public bool IsBound => bb.Length > 0;

    public abstract Type ValueType { get; }

    /// <summary>The file and JSON location the parameter was read from, for messages; null when made in code.</summary>
    internal string? File { get; private protected set; }

    internal string? Location { get; private protected set; }

    internal void Bind(Blackboard? blackboard)
    {
        _blackboard = blackboard;
        _reported = false;
    }

    /// <summary>The bound variable, reporting once when it is missing.</summary>
    private protected Variable? BoundVariable()
    {
        var v = _blackboard?.GetVariable(bb);
        if (v is null && !_reported)
        {
            _reported = true;
            var where = File is null ? "a task parameter" : $"{File}: at {Location}";
            Log.Error($"{where}: no blackboard variable '{bb}'" + (_blackboard is null ? " (its graph has not started)" : ""));
        }
        return v;
    }
}
