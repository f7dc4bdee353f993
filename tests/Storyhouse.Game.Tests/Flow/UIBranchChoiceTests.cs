/*
 * Runs the dialog bubble and the picture choice on a headless host with a fixed frame, so that
 * typing, waiting and callbacks can be counted in frames. Static calls on UIBranchChoice open a
 * line or a choice, and the helpers read the outcome back through its Instance, so something must
 * have opened it first. Two tests come to the same window from the story side instead, through
 * dialog tasks and through a choice node in a running graph.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Story;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Story;
using Storyhouse.Game.Tests.Story;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Flow;

public sealed class UIBranchChoiceTests : IDisposable
{
    /// <summary>
    /// As long as the typing interval of one letter, so each step types one more.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly GameTestHost _game = new(options: new HostOptions { FixedDelta = Frame });

    /// <summary>
    /// Objects and resources are made below without naming an engine, so this host's engine must be
    /// the current one first.
    /// </summary>
    public UIBranchChoiceTests() => _game.Host.Engine.MakeCurrent();

    public void Dispose() => _game.Dispose();

    private HeadlessHost Host => _game.Host;

    private double Now => Host.Engine.Time.GameTime;

    private static string Typed => UIBranchChoice.Instance!.Label_DialogNormal!.Value;

    private static bool BubbleShown => UIBranchChoice.Instance!.Root_DialogNormal!.ActiveSelf;

    [Fact]
    public void A_line_types_a_letter_every_twentieth_of_a_second_then_waits_calls_back_and_closes()
    {
        double? over = null;
        var start = Now;
        UIBranchChoice.ShowDialog("Hi", true, 1f, () => over = Now - start);

        Assert.Equal("H", Typed);
        Assert.True(BubbleShown);
        Assert.True(UIBranchChoice.Instance!.DialogNormalArrow[0]!.ActiveSelf);
        Assert.False(UIBranchChoice.Instance.DialogNormalArrow[1]!.ActiveSelf);
        Host.Step();
        Assert.Equal("Hi", Typed);
        Host.StepSeconds(1f);
        Assert.Null(over);
        Assert.True(BubbleShown);
        Host.Step();

        // One step for the second letter, twenty for the delay of 1 s and one more to close make
        // 22 frames of 0.05 s, which is 1.1 s.
        Assert.Equal(1.1, over!.Value, 3);
        Assert.False(BubbleShown);
    }

    [Fact]
    public void An_empty_line_calls_back_at_once_and_without_a_delay_the_bubble_stays()
    {
        var over = 0;
        UIBranchChoice.ShowDialog("", false, 0f, () => over++);
        // The callback has already run inside ShowDialog, before any step. A delay of 0 means no
        // timed close, so the bubble stays until HideDialog.
        Assert.Equal(1, over);
        Assert.Equal("", Typed);
        Host.Step(5);
        Assert.True(BubbleShown);
        Assert.True(UIBranchChoice.Instance!.DialogNormalArrow[1]!.ActiveSelf);

        UIBranchChoice.HideDialog();
        Assert.False(BubbleShown);
    }

    [Fact]
    public void A_new_line_replaces_one_still_typing_and_its_waiter_goes_on()
    {
        var ends = new List<string>();
        UIBranchChoice.ShowDialog("A long first line", true, 1f, () => ends.Add("first"));
        Host.Step(3);
        UIBranchChoice.ShowDialog("Next", true, 0.5f, () => ends.Add("second"));
        // After three steps the first line, 17 letters long, is still typing. Its callback runs
        // inside the second ShowDialog, so whoever waits for a replaced line isn't left hanging.
        Assert.Equal(["first"], ends);

        Host.StepSeconds(1.5f);

        Assert.Equal(["first", "second"], ends);
        Assert.Equal("Next", Typed);
        Assert.False(BubbleShown);
    }

    [Fact]
    public void Lines_said_one_after_another_each_stay_up_until_their_own_end()
    {
        var first = new Dialog { overDelay = 0.2f };
        var second = new Dialog { overDelay = 0.6f };
        var rig = new TaskRig("Hero", [first], [second]).Start();
        Host.StepSeconds(0.3f); // the first line (empty) is over: the second shows
        Assert.True(BubbleShown);
        // 0.95 s have now passed, more than the two delays of 0.2 and 0.6 s together.
        Host.StepSeconds(0.65f);
        Assert.True(rig.Passed);
        Assert.False(BubbleShown);
    }

    [Fact]
    public void A_choice_shows_a_button_per_picture_and_the_first_click_reports_its_index_once()
    {
        var icon = Resources.Load<Sprite>("Texture/Dialog/choice_button");
        var picks = new List<(int Index, int Buttons)>();
        // Records the button count inside the callback, to show that the list is already empty
        // when the pick is reported.
        UIBranchChoice.CreatChoice("Which one?", true, [icon, icon, icon], i => picks.Add((i, UIBranchChoice.Instance!.List_Choice.Count)));
        var box = UIBranchChoice.Instance!;
        Host.Step();
        Assert.Equal(3, box.List_Choice.Count);
        Assert.True(box.Root_DialogChoice!.ActiveSelf);
        Assert.Equal("Wh", box.Label_DialogChoice!.Value); // still typing: the buttons work at once

        // Fetched before the tap, because the tap empties the list.
        var second = box.List_Choice[1].GameObject;
        var first = box.List_Choice[0].GameObject;
        Host.TapOn(second);
        Host.Step();

        Assert.Equal([(1, 0)], picks);
        Assert.False(box.Root_DialogChoice.ActiveSelf);
        Assert.True(second.IsDestroyed && first.IsDestroyed);
    }

    [Fact]
    public void A_choice_node_continues_along_the_picked_picture_s_connection()
    {
        var icon = Resources.Load<Sprite>("Texture/Dialog/choice_button");
        var graph = new Graph();
        var ask = graph.AddNode(new BranchChoiceNode { id = "ask", branchChoices = [new Choice { Icon = icon }, new Choice { Icon = icon }] });
        var reached = new List<string>();
        foreach (var name in new[] { "left", "right" })
            graph.Connect(ask, graph.AddNode(new ActionNode { id = name, tasks = [new Probe(() => reached.Add(name))] }));
        var owner = new GameObject("Stage");
        // Kept inactive during the setup, so that the manual start mode and the graph are in place
        // when the component becomes active.
        owner.SetActive(false);
        var graphOwner = owner.AddComponent<GraphOwner>();
        graphOwner.startMode = GraphStartMode.Manual;
        graphOwner.graph = graph;
        owner.SetActive(true);
        graphOwner.StartGraph();
        Host.Step();

        Assert.True(((BranchChoiceNode)ask).init);
        // Index 1 is the second picture and follows the connection made second, to "right". The
        // node is reached without a further step.
        Host.TapOn(UIBranchChoice.Instance!.List_Choice[1].GameObject);

        Assert.Equal(["right"], reached);
    }
}
