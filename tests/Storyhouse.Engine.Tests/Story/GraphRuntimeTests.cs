/*
 * Runs story graphs on a headless host and checks which node is current, what each task was told
 * to do, and the outcome the graph reports. A test builds a Graph, whose first added node is where
 * it begins, wraps it with Owner and starts it by hand. Nodes and tasks that end at once are
 * worked through inside StartGraph, while the others advance with _host.Step or with direct calls
 * to Pick and End. ProbeTask and PickNode record what the runtime did, and results arrive through
 * the Finished event or the StartGraph callback.
 */
using Storyhouse.Testing;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Story;
using Storyhouse.Engine.Tests.Animations;

namespace Storyhouse.Engine.Tests.Story;

public sealed class GraphRuntimeTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.1 s, so step counts read as time: Step(5) is half a second. xUnit creates
    /// the class anew for each test case, so the log and the time scale start fresh.
    /// </summary>
    private readonly HeadlessHost _host = new(contentRoot: TestContent.None, frameDelta: 0.1f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object is inactive while the component is set up, so that enabling it already finds
    /// Manual and the graph. In the default mode SetActive(true) would start the graph before the
    /// test could subscribe to Finished.
    /// </summary>
    private static GraphOwner Owner(Graph graph, string name = "Stage")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var owner = go.AddComponent<GraphOwner>();
        owner.startMode = GraphStartMode.Manual;
        owner.graph = graph;
        go.SetActive(true);
        return owner;
    }

    /// <summary>
    /// Adds the node without connecting it. The first node added to a graph is its start, so the
    /// order of these calls matters; with no tasks the node ends as soon as it is entered.
    /// </summary>
    private static ActionNode Action(Graph g, string id, params ActionTask[] tasks) =>
        g.AddNode(new ActionNode { id = id, tasks = [.. tasks] });

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_graph_continues_along_the_chosen_connection(int choice)
    {
        var g = new Graph();
        var pick = g.AddNode(new PickNode { id = "pick" });
        var branches = new[] { new ProbeTask(), new ProbeTask(), new ProbeTask() };
        // The order of connecting sets the index that Pick takes: out-connection i leads to node
        // "b" + i.
        for (var i = 0; i < 3; i++)
            g.Connect(pick, Action(g, "b" + i, branches[i]));
        var owner = Owner(g);
        var results = new List<bool>();
        owner.Finished += (_, ok) => results.Add(ok);

        Assert.True(owner.StartGraph());
        Assert.Same(pick, g.CurrentNode);
        Assert.Equal(Status.Running, pick.Status);
        Assert.Equal(3, pick.OutConnectionCount);
        // Frames alone do not move the graph on, because PickNode stays Running until Pick is
        // called.
        _host.Step(3);
        Assert.All(branches, b => Assert.Equal(0, b.Executions));

        // Pick enters the branch before it returns, so the checks need no step in between. With
        // choice 1, b1 has run once and is Running, while b0 and b2 are still Resting.
        pick.Pick(choice);
        Assert.Equal(Status.Success, pick.Status);
        Assert.Equal("b" + choice, g.CurrentNode!.id);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i == choice ? 1 : 0, branches[i].Executions);
            Assert.Equal(i == choice ? Status.Running : Status.Resting, g.GetNode("b" + i)!.Status);
        }

        branches[choice].End(true);
        Assert.False(g.IsRunning); // the branch has no out-connection: the graph is over
        Assert.Equal([true], results);
    }

    [Fact]
    public void A_stopped_graph_runs_nothing_more()
    {
        var g = new Graph();
        var probe = new ProbeTask();
        var first = Action(g, "a", probe);
        var pick = g.AddNode(new PickNode { id = "pick" });
        // With runFor 0 this task would end at its first update, so a count of 0 executions shows
        // the node was not entered at all.
        var after = new ProbeTask { runFor = 0f };
        g.Connect(first, pick);
        g.Connect(pick, Action(g, "b", after));
        var owner = Owner(g);
        var ends = new List<bool>();
        owner.StartGraph(ok => ends.Add(ok));
        _host.Step(2);
        Assert.Equal(3, probe.Updates); // once as it starts, then each frame

        owner.StopGraph(false);
        Assert.False(owner.IsRunning);
        Assert.Equal(["interrupted"], probe.Stops);
        Assert.Equal(Status.Resting, first.Status);
        _host.Step(5);
        Assert.Equal(3, probe.Updates);
        probe.End(true); // a late callback of a task that was cut off
        // Pick sets the node's own status, but its Continue must lead nowhere once the graph has
        // stopped.
        pick.Pick(0);
        _host.Step(2);
        Assert.Equal(0, after.Executions);
        Assert.Null(g.CurrentNode);
        // The callback gets the value passed to StopGraph, and the late End(true) does not add a
        // second result.
        Assert.Equal([false], ends);
        owner.StopGraph(); // stopping again reports nothing
        Assert.Single(ends);
    }

    [Fact]
    public void A_tasks_running_time_stands_still_while_the_time_scale_is_0()
    {
        var g = new Graph();
        var wait = new Wait { waitTime = 1f };
        var probe = new ProbeTask();
        Action(g, "w", wait, probe);
        var owner = Owner(g);
        owner.StartGraph();
        // Starting adds no time of its own: five frames of 0.1 s give 0.5 s, not 0.6.
        _host.Step(5);
        Assert.Equal(0.5f, wait.ElapsedTime, 4);
        _host.Engine.Time.TimeScale = 0f;
        _host.Step(30);
        Assert.True(wait.IsRunning);
        Assert.Equal(0.5f, wait.ElapsedTime, 4);
        _host.Engine.Time.TimeScale = 1f;
        // 0.5 s from before the pause and 0.4 s now make 0.9 s, one frame short of waitTime.
        _host.Step(4);
        Assert.True(wait.IsRunning);
        _host.Step(1); // 1 s of game time: the wait ends and the next task starts in the same frame
        Assert.Equal(Status.Success, wait.Status);
        Assert.Equal(1f, wait.ElapsedTime, 4);
        Assert.Equal(1, probe.Executions);
    }

    [Fact]
    public void A_blackboard_bound_parameter_reads_the_variables_current_value()
    {
        var g = new Graph();
        g.blackboard.AddVariable("goal", new Vector3(1f, 2f, 3f));
        g.blackboard.AddVariable("limit", 3); // an int read by a float parameter
        // Both parameters hold a variable's name instead of a value. The limit of 3 s is far
        // beyond the few frames stepped here, so the probe keeps running until the limit is
        // changed.
        var probe = new ProbeTask { target = BBParameter<Vector3>.Bound("goal"), runFor = BBParameter<float>.Bound("limit") };
        Action(g, "a", probe);
        var owner = Owner(g);
        owner.StartGraph();
        _host.Step();
        g.blackboard.SetValue("goal", new Vector3(7f, 8f, 9f));
        _host.Step();
        // One entry comes from the update inside StartGraph and one from each frame, and only the
        // last was read after SetValue.
        Assert.Equal([new Vector3(1f, 2f, 3f), new Vector3(1f, 2f, 3f), new Vector3(7f, 8f, 9f)], probe.Targets);

        probe.target.Value = Vector3.One; // writing a bound parameter writes the variable
        Assert.Equal(Vector3.One, g.blackboard.GetValue<Vector3>("goal"));
        // The owner's blackboard reaches the variable the task is bound to. At the next update
        // about 0.3 s have passed, which is past a limit of 0, so the probe ends with success.
        owner.Blackboard!.SetValue("limit", 0);
        _host.Step();
        Assert.Equal(Status.Success, probe.Status);
    }

    [Fact]
    public void Tasks_run_one_after_another_and_instant_ones_pass_in_the_same_frame()
    {
        var g = new Graph();
        var door = new GameObject("Door");
        var log = new LogMessage { message = "first" };
        // The override makes the task act on the door and not on the owner's object.
        var hide = new SetActive { overrideAgent = door, active = false };
        var wait = new Wait { waitTime = 0.3f };
        var last = new ProbeTask { runFor = 0f };
        // The nested sequence counts as one task of the node: the node ends only when both wait
        // and last have ended.
        var node = Action(g, "a", log, hide, new TaskSequence { tasks = [wait, last] });
        var next = g.AddNode(new PickNode { id = "next" });
        g.Connect(node, next);
        var owner = Owner(g);
        owner.StartGraph();
        Assert.True(_host.Log.Contains("first"));
        Assert.False(door.ActiveSelf);
        Assert.True(wait.IsRunning);
        // Two frames make 0.2 s of the 0.3 s wait. The third ends it, and in that same frame last
        // runs and ends, the node succeeds and the next one is entered.
        _host.Step(2);
        Assert.Equal(0, last.Executions);
        _host.Step();
        Assert.Equal(1, last.Executions);
        Assert.Same(next, g.CurrentNode);
        Assert.Equal(Status.Success, node.Status);
    }

    [Fact]
    public void A_parallel_node_waits_for_all_its_tasks_and_a_failing_task_stops_the_graph_with_failure()
    {
        var g = new Graph();
        var slow = new ProbeTask { runFor = 0.5f };
        var fast = new ProbeTask { runFor = 0.1f };
        var node = g.AddNode(new ActionNode { id = "both", parallel = true, tasks = [slow, fast] });
        var failing = new ProbeTask();
        var never = new ProbeTask();
        g.Connect(node, Action(g, "fail", failing, never));
        var owner = Owner(g);
        // Stays null until the callback runs. Assert.False rejects null as well as true, so the
        // check below also proves that the callback came.
        bool? result = null;
        owner.StartGraph(ok => result = ok);
        Assert.Equal(1, slow.Executions);
        Assert.Equal(1, fast.Executions);
        // After 0.2 s the 0.1 s task is done, but the node stays current for the 0.5 s one, which
        // ends three frames later.
        _host.Step(2);
        Assert.Equal(Status.Success, fast.Status);
        Assert.Same(node, g.CurrentNode);
        _host.Step(3);
        Assert.Equal("fail", g.CurrentNode!.id);

        // A failure skips the node's remaining tasks and ends the graph with false, all within
        // this call.
        failing.End(false);
        Assert.False(g.IsRunning);
        Assert.False(result);
        Assert.Equal(0, never.Executions);
    }

    [Fact]
    public void Actors_and_agents_the_node_actor_the_owner_or_the_tasks_own()
    {
        var g = new Graph();
        var hero = new GameObject("Hero");
        var sprite = hero.AddComponent<FixtureSprite>();
        var cat = new GameObject("Cat");
        // The agent is the task's own override if it has one, else the node's actor, else the
        // owner. With runFor 0 the probes end at once, so all three nodes are finished before
        // StartGraph returns.
        var onActor = new ProbeTask { runFor = 0f };
        var onOwn = new ProbeTask { runFor = 0f, overrideAgent = cat };
        var body = new ProbeBodyTask();
        var withActor = g.AddNode(new ActionNode { id = "a", actor = hero.Transform, tasks = [onActor, onOwn, body] });
        var ownerTask = new ProbeTask { runFor = 0f };
        var withoutActor = Action(g, "b", ownerTask);
        var bodyOnOwner = new ProbeBodyTask();
        var third = Action(g, "c", bodyOnOwner);
        g.Connect(withActor, withoutActor);
        g.Connect(withoutActor, third);
        var owner = Owner(g);
        owner.StartGraph();
        Assert.Same(hero.Transform, withActor.Actor);
        Assert.Same(hero.Transform, onActor.AgentSeen);
        Assert.Same(cat.Transform, onOwn.AgentSeen);
        Assert.True(body.sawAgent);
        Assert.Same(owner.Transform, ownerTask.AgentSeen);
        Assert.False(bodyOnOwner.sawAgent); // the owner has no FixtureSprite: the task gets no agent and carries on
        Assert.False(g.IsRunning);
        Assert.NotNull(sprite);
    }

    [Fact]
    public void A_finish_node_ends_the_graph_with_its_outcome()
    {
        var g = new Graph();
        var a = Action(g, "a");
        var lose = g.AddNode(new FinishNode { id = "lose", success = false });
        g.Connect(a, lose);
        var owner = Owner(g);
        var ends = new List<bool>();
        owner.Finished += (_, ok) => ends.Add(ok);
        // Node "a" has no tasks, so the finish node is reached inside this call; the handler has
        // to be attached before it.
        owner.StartGraph();
        Assert.Equal([false], ends);
        Assert.Equal(Status.Failure, lose.Status);

        // The first run is already over, so the restart adds just one report, that of the second
        // run.
        owner.RestartGraph();
        Assert.Equal([false, false], ends);
    }

    [Fact]
    public void Starting_a_running_graph_restarts_it_quietly_from_the_beginning()
    {
        var g = new Graph();
        var pick = g.AddNode(new PickNode { id = "pick" });
        var probe = new ProbeTask();
        g.Connect(pick, Action(g, "a", probe));
        var owner = Owner(g);
        var ends = 0;
        owner.Finished += (_, _) => ends++;
        owner.StartGraph();
        pick.Pick(0);
        _host.Step();
        // The running probe is interrupted and the nodes are reset before pick is entered a second
        // time, yet Finished is not raised for the run that was cut off.
        owner.StartGraph();
        Assert.Equal(0, ends);
        Assert.Same(pick, g.CurrentNode);
        Assert.Equal(2, pick.executions);
        Assert.Equal(["interrupted"], probe.Stops);
        Assert.Equal(Status.Resting, probe.Status);
        Assert.Equal(Status.Resting, g.GetNode("a")!.Status);
    }

    [Fact]
    public void Disabling_the_owner_stops_its_graph_and_an_inactive_owner_does_not_start()
    {
        var g = new Graph();
        Action(g, "a", new ProbeTask());
        var owner = Owner(g);
        owner.StartGraph();
        owner.GameObject.SetActive(false);
        Assert.False(owner.IsRunning);
        Assert.False(owner.StartGraph());
        Assert.True(_host.Log.Contains("is inactive or disabled"));

        // Built without Owner, which would set Manual; this object must keep the default start
        // mode. It is inactive until the graph is assigned, since enabling is what starts it.
        var auto = new GameObject("Auto");
        auto.SetActive(false);
        var autoOwner = auto.AddComponent<GraphOwner>();
        var ag = new Graph();
        Action(ag, "a", new ProbeTask());
        autoOwner.graph = ag;
        auto.SetActive(true); // starts on enable by default
        Assert.True(autoOwner.IsRunning);
    }

    /// <summary>
    /// Neither node has tasks, so a and b would hand over to each other for ever inside StartGraph.
    /// The runtime breaks the chain itself, ends the graph with false and logs an error, without a
    /// frame being stepped.
    /// </summary>
    [Fact]
    public void A_loop_of_nodes_that_end_at_once_is_stopped_with_an_error()
    {
        var g = new Graph();
        var a = Action(g, "a");
        var b = Action(g, "b");
        g.Connect(a, b);
        g.Connect(b, a);
        var owner = Owner(g);
        bool? result = null;
        owner.StartGraph(ok => result = ok);
        Assert.False(result);
        Assert.Contains(_host.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("nodes ended at once in a row"));
    }

    [Fact]
    public void Broken_graphs_made_in_code_do_not_start_and_say_why()
    {
        var g = new Graph();
        var a = Action(g, "a", new ProbeTask { target = BBParameter<Vector3>.Bound("missing") });
        // Writes the id straight into the list, since Connect takes nodes and could not name one
        // that does not exist.
        a.connections.Add("nowhere");
        var owner = Owner(g);
        Assert.False(owner.StartGraph());
        Assert.True(_host.Log.Contains("nodes[0].connections[0]: no node with id 'nowhere'"));
        // With the bad connection gone, the unbound variable alone still keeps the graph from
        // starting.
        a.connections.Clear();
        Assert.False(owner.StartGraph());
        Assert.True(_host.Log.Contains("no blackboard variable 'missing'"));
    }

    /// <summary>
    /// Throws as soon as the node is entered, so the exception is raised while StartGraph is
    /// running.
    /// </summary>
    private sealed class ThrowingNode : Node
    {
        protected override Status OnExecute() => throw new InvalidOperationException("node broke");
    }

    [Fact]
    public void A_node_that_throws_is_logged_and_fails_the_graph()
    {
        var g = new Graph();
        g.AddNode(new ThrowingNode());
        var owner = Owner(g);
        bool? result = null;
        // The exception must not come out of this call; it turns into a log entry and a false
        // result.
        owner.StartGraph(ok => result = ok);
        Assert.False(result);
        Assert.True(_host.Log.Contains("node broke"));
    }
}
