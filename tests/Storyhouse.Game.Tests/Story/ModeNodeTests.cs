/*
 * Checks how puzzle modes steer a story graph, and how end nodes steer the level. A test builds a
 * graph with Stage, wraps it in a level manager through LevelRig and calls GameStart, which
 * enables the mode of the puzzle node. Calling End on the mode then reports a key; the node turns
 * it into a branch index, and the end node on that out-connection adds its name to the list Stage
 * returned. An empty list therefore means that no branch was reached.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Story;
using Storyhouse.Game.Core;
using Storyhouse.Game.Modes;
using Storyhouse.Game.Story;
using Storyhouse.Game.Tests.Core;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Story;

public sealed class ModeNodeTests : IDisposable
{
    private readonly HeadlessHost _host = new(TestContent.None);

    /// <summary>
    /// The host's engine has to be current before a test creates its first GameObject.
    /// </summary>
    public ModeNodeTests() => _host.Engine.MakeCurrent();

    public void Dispose() => _host.Dispose();

    private static GModeClickSelect Mode(string name)
    {
        var mode = new GameObject(name).AddComponent<GModeClickSelect>();
        // Starts disabled so that a test can see the node switch the mode on.
        mode.Enabled = false;
        mode.showTips = false;
        return mode;
    }

    /// <summary>A graph: the puzzle node, then one end node per branch, each recording which branch it was.</summary>
    private static (Graph Graph, List<string> Ends) Stage(Node puzzle, int branches)
    {
        var graph = new Graph();
        graph.AddNode(puzzle);
        var ends = new List<string>();
        for (var i = 0; i < branches; i++)
        {
            // Declared inside the loop so that each probe captures its own name; capturing i would
            // make all of them read its final value.
            var branch = "b" + i;
            var end = graph.AddNode(new ActionNode { id = branch, tasks = [new Probe(() => ends.Add(branch))] });
            // Connection order is the branch index: end node "b0" sits on out-connection 0 and
            // matches branchChoices[0].
            graph.Connect(puzzle, end);
        }
        return (graph, ends);
    }

    /// <summary>
    /// Lookup order is: empty key to 0, then an exact name, then the first empty branch, then -1.
    /// With ["", "W"], the key "W" gives 1 although an empty branch stands before it, while "L"
    /// matches no name and gives 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "A", "W" }, "", 0)]        // the empty key always takes out-connection 0
    [InlineData(new[] { "W", "" }, "W", 0)]
    [InlineData(new[] { "W", "" }, "X", 1)]        // an unnamed key falls to the first empty branch
    [InlineData(new[] { "", "W" }, "W", 1)]
    [InlineData(new[] { "", "W" }, "L", 0)]
    [InlineData(new[] { "A", "B" }, "C", -1)]      // no branch: the stage would not go on
    [InlineData(new[] { "a", "A" }, "A", 1)]       // names compare exactly
    public void A_key_picks_its_branch(string[] branches, string key, int expected) =>
        Assert.Equal(expected, ModeBranches.Choose(branches, key));

    [Theory]
    [InlineData("W", "b0")]
    [InlineData("other", "b1")]
    [InlineData("", "b0")]
    public void A_mode_node_continues_along_the_branch_its_mode_s_key_selects(string key, string expected)
    {
        var mode = Mode("Door");
        var (graph, ends) = Stage(new ModePlayNode { id = "door", targetMode = mode, branchChoices = ["W", ""] }, 2);
        var manager = LevelRig.Level([graph]);
        manager.GameStart();
        Assert.True(mode.Enabled);
        // Frames alone must not move the graph on; the node waits for its mode to end.
        _host.Step(2);
        Assert.Empty(ends);

        mode.End(key);

        // No frame is stepped after End, so the branch is taken within that call.
        Assert.Equal([expected], ends);
    }

    [Fact]
    public void The_last_puzzle_hides_the_hint_and_tells_the_level_even_when_its_key_takes_no_branch()
    {
        var mode = Mode("Lock");
        var hint = new GameObject("Hint");
        var (graph, ends) = Stage(new ModePlayNode { id = "lock", targetMode = mode, branchChoices = ["A", "B"], levelModeOver = true }, 2);
        var manager = LevelRig.Level([graph], hint);
        var over = 0;
        manager.OnLevelModeOver += () => over++;
        manager.GameStart();

        // Neither "A" nor "B" matches and there is no empty branch to catch the rest, so the
        // choice is -1.
        _host.ExpectError("no branch takes the key 'C'");
        mode.End("C");
        _host.Step();

        Assert.Empty(ends);
        Assert.Equal(1, over);
        Assert.False(hint.ActiveSelf);
        Assert.True(graph.IsRunning); // stalled on the puzzle node: what the validator prevents
    }

    [Fact]
    public void The_first_of_several_parallel_modes_to_finish_decides_by_its_position_and_the_others_run_on()
    {
        var modes = new[] { Mode("A"), Mode("B"), Mode("C") };
        var node = new MultiModePlayNode { id = "pick", branchModes = [.. modes] };
        var (graph, ends) = Stage(node, 3);
        LevelRig.Level([graph]).GameStart();
        Assert.All(modes, m => Assert.True(m.Enabled));

        // The key is irrelevant here: the mode at position 1 ends first, so out-connection 1 is
        // taken. The two later reports must not add a second branch.
        modes[1].End("whatever");
        modes[0].End("");
        modes[2].End("");

        Assert.Equal(["b1"], ends);
        Assert.Equal(Status.Success, node.Status);
    }

    [Fact]
    public void A_report_after_the_stage_was_stopped_is_ignored()
    {
        var mode = Mode("Door");
        var (graph, ends) = Stage(new ModePlayNode { id = "door", targetMode = mode, branchChoices = [""] }, 1);
        var manager = LevelRig.Level([graph]);
        manager.GameStart();
        // The empty key would take branch 0 in a running graph, so the empty list below is due to
        // the stop.
        manager.Trees[0].StopGraph();

        mode.End("");

        Assert.Empty(ends);
    }

    [Fact]
    public void A_mode_node_without_a_mode_fails_its_stage_with_a_message()
    {
        var (graph, _) = Stage(new ModePlayNode { id = "nothing", branchChoices = [""] }, 1);
        _host.ExpectError("ModePlayNode 'nothing' of the graph of 'Level/Stage0': it names no mode to play");
        LevelRig.Level([graph]).GameStart();
        // A node without a mode ends the run, unlike an unmatched key, which leaves the graph
        // running on the puzzle node.
        Assert.False(graph.IsRunning);
    }

    [Fact]
    public void End_nodes_report_each_stage_and_a_won_stage_leads_to_the_next()
    {
        Graph StageEndingIn(bool win)
        {
            var g = new Graph();
            g.AddNode(new GameOver { id = "end", win = win });
            return g;
        }

        var manager = LevelRig.Level([StageEndingIn(true), StageEndingIn(false)]);
        var outcomes = new List<string>();
        // Subscribed before GameStart because both stages end during that call. NowIndex is read
        // inside the handler and still names the stage that ended: the win reports 0, and only
        // then does stage 1 start and lose.
        manager.OnGameOver += win => outcomes.Add($"{manager.NowIndex}:{win}");

        manager.GameStart();

        Assert.Equal(["0:True", "1:False"], outcomes);
        Assert.Contains(_host.Log.Lines, l => l.Message == "Game Win");
        Assert.Contains(_host.Log.Lines, l => l.Message == "Game Lose");
    }
}
