using System.Text.Json;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Story;

/// <summary>
/// A directed graph of nodes with one current node. <see cref="Start"/> resets every node and executes the
/// start node; nodes then move the graph on along their numbered out-connections until one ends it, or
/// <see cref="Stop"/> ends it from outside, after which nothing in it runs any more. <see cref="Tick"/>
/// (called once a frame by its <see cref="GraphOwner"/>) updates the current node.
/// In content, as a field of a graph owner:
/// <code>
/// "graph": {
///   "start": "intro",
///   "blackboard": [ { "name": "pause", "type": "float", "value": 0.5 } ],
///   "nodes": [
///     { "id": "intro", "type": "ActionNode", "actor": "Stage/Hero",
///       "tasks": [ { "type": "LogMessage", "message": "hello" }, { "type": "Wait", "waitTime": { "bb": "pause" } } ],
///       "connections": ["end"] },
///     { "id": "end", "type": "FinishNode", "success": true } ] }
/// </code>
/// Node and task types are classes (the game adds its own by subclassing <see cref="Node"/> and
/// <see cref="ActionTask"/>); their fields take object references as hierarchy paths and assets as
/// resource paths. "start" defaults to the first node.
/// </summary>
public sealed class Graph : IContentReadable
{
    // Nodes that end at once could chain forever round a loop; a graph that does so is stopped.
    private const int MaxInstantSteps = 10_000;

    public string start = "";
    public Blackboard blackboard = new();
    public List<Node> nodes = [];

    private readonly Dictionary<string, Node> _byId = new(StringComparer.Ordinal);
    private bool _linked;
    private Node? _start;
    private Node? _pending;
    private bool _executing;
    private double _startedAt;
    private Action<bool>? _onFinish;

    public bool IsRunning { get; private set; }

    public Node? CurrentNode { get; private set; }

    /// <summary>The object the graph runs for: its owner's transform, the actor of nodes that ask for one.</summary>
    public Transform? Agent { get; private set; }

    /// <summary>The engine the graph runs in: its owner's, from <see cref="Start"/>.</summary>
    internal EngineContext? Engine { get; private set; }

    public Blackboard Blackboard => blackboard;

    /// <summary>Seconds of game time since the graph started.</summary>
    public float ElapsedTime => IsRunning ? (float)(Now - _startedAt) : 0f;

    /// <summary>Raised when the graph stops, by itself or from outside, with whether it succeeded.</summary>
    public event Action<Graph, bool>? Finished;

    /// <summary>How messages name this graph.</summary>
    public string Describe => Agent.IsAlive() ? $"the graph of '{Agent!.GetPath()}'" : "a graph";

    public Node? GetNode(string id)
    {
        Link(throwOnProblem: false);
        return _byId.GetValueOrDefault(id);
    }

    /// <summary>Adds a node made in code; without an id it is named by its position.</summary>
    public T AddNode<T>(T node) where T : Node
    {
        ArgumentNullException.ThrowIfNull(node);
        nodes.Add(node);
        if (string.IsNullOrEmpty(node.id))
            node.id = (nodes.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _linked = false;
        return node;
    }

    /// <summary>Appends an out-connection from one node to another; returns its index.</summary>
    public int Connect(Node from, Node to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        from.connections.Add(to.id);
        _linked = false;
        return from.connections.Count - 1;
    }

    /// <summary>
    /// Starts from the beginning: every node back to resting, then the start node executes. A graph that is
    /// running is first stopped without reporting. <paramref name="onFinish"/> is called once when this run ends.
    /// </summary>
    public bool Start(Transform? agent = null, Action<bool>? onFinish = null)
    {
        if (IsRunning)
            Halt();
        _linked = false; // nodes or variables may have changed since the last run
        if (!Link(throwOnProblem: false))
            return false;
        Agent = agent;
        Engine = agent.IsAlive() ? agent!.Engine : EngineContext.CurrentOrNull;
        _onFinish = onFinish;
        foreach (var n in nodes)
        {
            n.Graph = this;
            n.SetStatus(Status.Resting);
            Guard(n, "OnReset", n.CallReset);
        }
        IsRunning = true;
        _startedAt = Now;
        if (_start is null)
        {
            Stop(true);
            return true;
        }
        CurrentNode = _start;
        _pending = _start;
        RunPending();
        return true;
    }

    /// <summary>Ends the run: the running node is told, nothing in the graph runs any more, and the end is reported.</summary>
    public void Stop(bool success = true)
    {
        if (!IsRunning)
            return;
        Halt();
        var callback = _onFinish;
        _onFinish = null;
        try
        {
            callback?.Invoke(success);
            Finished?.Invoke(this, success);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"the end of {Describe}");
        }
    }

    /// <summary>One frame: the current node, while it runs, is updated.</summary>
    public void Tick()
    {
        if (!IsRunning || CurrentNode is not { Status: Status.Running } node)
            return;
        try
        {
            node.CallUpdate();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{node.GetType().Name}.OnUpdate '{node.id}' of {Describe}");
            Stop(false);
        }
    }

    internal void ContinueFrom(Node from, int index)
    {
        if (!IsRunning || CurrentNode != from)
            return;
        if (from.Status is Status.Running or Status.Resting)
            from.SetStatus(Status.Success);
        var next = from.GetOutConnection(index);
        if (next is null)
        {
            Stop(from.Status != Status.Failure);
            return;
        }
        CurrentNode = next;
        _pending = next;
        if (!_executing)
            RunPending();
    }

    /// <summary>Executes the pending nodes in a loop, so long chains of nodes that end at once do not nest.</summary>
    private void RunPending()
    {
        _executing = true;
        try
        {
            var steps = 0;
            while (IsRunning && _pending is { } node)
            {
                _pending = null;
                if (++steps > MaxInstantSteps)
                {
                    Log.Error($"{Describe}: {MaxInstantSteps} nodes ended at once in a row, at node '{node.id}': a loop with no node that waits; the graph is stopped");
                    Stop(false);
                    return;
                }
                Execute(node);
            }
        }
        finally
        {
            _executing = false;
        }
    }

    private void Execute(Node node)
    {
        node.MarkStarted();
        Status result;
        try
        {
            result = node.CallExecute();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{node.GetType().Name} '{node.id}' of {Describe}");
            result = Status.Failure;
        }
        if (!IsRunning || CurrentNode != node)
            return; // it moved the graph on (or ended it) by itself
        switch (result)
        {
            case Status.Success:
                node.SetStatus(Status.Success);
                ContinueFrom(node, 0);
                break;
            case Status.Failure:
                node.SetStatus(Status.Failure);
                Stop(false);
                break;
            default:
                node.SetStatus(Status.Running);
                break;
        }
    }

    private void Halt()
    {
        IsRunning = false;
        var current = CurrentNode;
        CurrentNode = null;
        _pending = null;
        if (current is { Status: Status.Running })
        {
            Guard(current, "OnStop", current.CallStop);
            current.SetStatus(Status.Resting);
        }
    }

    private void Guard(Node node, string hook, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{node.GetType().Name}.{hook} '{node.id}' of {Describe}");
        }
    }

    private double Now => Engine?.Time.GameTime ?? 0.0;

    public void ReadContent(JsonElement e, string location, ReadContext context)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw ValueReader.Fault(context, location, "expected a graph: { \"start\": ..., \"blackboard\": [ ... ], \"nodes\": [ ... ] }");
        JsonElement? nodeList = null;
        foreach (var p in e.EnumerateObject())
        {
            var at = $"{location}.{p.Name}";
            switch (p.Name)
            {
                case "start":
                    start = (string?)ValueReader.Read(p.Value, typeof(string), at, context) ?? "";
                    break;
                case "blackboard":
                    blackboard = (Blackboard?)ValueReader.Read(p.Value, typeof(Blackboard), at, context) ?? new Blackboard();
                    break;
                case "nodes":
                    nodeList = p.Value;
                    break;
                default:
                    if (context.Strict)
                        throw ValueReader.Fault(context, at, $"unknown key '{p.Name}'; a graph has \"start\", \"blackboard\" and \"nodes\"");
                    break;
            }
        }
        if (nodeList is not { ValueKind: JsonValueKind.Array } list || list.GetArrayLength() == 0)
            throw ValueReader.Fault(context, location + (nodeList is null ? "" : ".nodes"), "a graph needs a list of \"nodes\"");
        var i = 0;
        foreach (var n in list.EnumerateArray())
        {
            var at = $"{location}.nodes[{i++}]";
            nodes.Add((Node?)ValueReader.Read(n, typeof(Node), at, context) ?? throw ValueReader.Fault(context, at, "expected a node, not null"));
        }
        if (LinkProblem() is { } problem)
            throw ValueReader.Fault(context, problem.Absolute ? problem.Where : $"{location}.{problem.Where}", problem.Reason);
    }

    /// <summary>Resolves ids, connections, the start node and blackboard bindings, once per change.</summary>
    private bool Link(bool throwOnProblem)
    {
        if (_linked)
            return true;
        if (LinkProblem() is not { } problem)
            return true;
        var message = $"{Describe}: {(problem.Absolute ? problem.Where : "at " + problem.Where)}: {problem.Reason}";
        if (throwOnProblem)
            throw new InvalidOperationException(message);
        Log.Error(message + "; the graph cannot start");
        return false;
    }

    private (string Where, string Reason, bool Absolute)? LinkProblem()
    {
        _linked = false;
        _byId.Clear();
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node is null)
                return ($"nodes[{i}]", "a node cannot be null", false);
            if (string.IsNullOrEmpty(node.id))
                node.id = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!_byId.TryAdd(node.id, node))
                return ($"nodes[{i}].id", $"a second node with id '{node.id}'", false);
            node.Graph = this;
        }
        for (var i = 0; i < nodes.Count; i++)
        {
            if (GraphWalker.FindMissing(nodes[i], $"nodes[{i}]") is { } missing)
                return (missing.Where, missing.Reason, false);
        }
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            var max = node.MaxOutConnections;
            if (max >= 0 && node.connections.Count > max)
                return ($"nodes[{i}].connections", $"a {node.GetType().Name} has at most {max} out-connection{(max == 1 ? "" : "s")}, not {node.connections.Count}", false);
            var targets = new Node?[node.connections.Count];
            for (var j = 0; j < targets.Length; j++)
            {
                var id = node.connections[j];
                if (string.IsNullOrEmpty(id))
                    continue;
                if (!_byId.TryGetValue(id, out var target))
                    return ($"nodes[{i}].connections[{j}]", $"no node with id '{id}' in this graph", false);
                targets[j] = target;
            }
            node.SetOutConnections(targets);
        }
        if (start.Length > 0)
        {
            if (!_byId.TryGetValue(start, out _start))
                return ("start", $"no node with id '{start}' in this graph", false);
        }
        else
        {
            _start = nodes.Count > 0 ? nodes[0] : null;
        }

        (string, string, bool)? bindingProblem = null;
        for (var i = 0; i < nodes.Count && bindingProblem is null; i++)
        {
            var index = i;
            GraphWalker.Walk(nodes[i], v =>
            {
                if (v is not BBParameter p || bindingProblem is not null)
                    return;
                p.Bind(blackboard);
                if (!p.IsBound)
                    return;
                var where = p.Location ?? $"nodes[{index}]";
                var absolute = p.Location is not null;
                var variable = blackboard.GetVariable(p.Name!);
                if (variable is null)
                    bindingProblem = (where, $"no blackboard variable '{p.Name}'", absolute);
                else if (!VariableTypes.CanRead(p.ValueType, variable.VariableType))
                    bindingProblem = (where, $"blackboard variable '{p.Name}' holds a {variable.VariableType.Name}; this parameter takes a {p.ValueType.Name}", absolute);
            });
        }
        if (bindingProblem is not null)
            return bindingProblem;
        _linked = true;
        return null;
    }
}
