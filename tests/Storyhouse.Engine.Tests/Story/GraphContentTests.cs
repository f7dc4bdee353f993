/*
 * Checks that story graphs written inside scene files load, run and copy as they should, and that
 * broken ones are refused with the exact place of the mistake. The tests of working graphs use the
 * "Stage" fixture scene, mostly through the shared headless host. WithScene instead writes a small
 * content folder around one component and gives it a host of its own. Time moves only when a test
 * steps the host, so the state before and after a wait can be checked exactly.
 */
using Storyhouse.Testing;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Story;
using Storyhouse.Engine.Tests.Animations;

namespace Storyhouse.Engine.Tests.Story;

public sealed class GraphContentTests : IDisposable
{
    /// <summary>
    /// Looked up beside the test assembly, so the working directory does not matter.
    /// </summary>
    private static readonly string s_content = Path.Combine(AppContext.BaseDirectory, "Story", "Fixtures");

    /// <summary>
    /// With 0.1 for each frame, Step(5) comes to 0.5 of game time.
    /// </summary>
    private readonly HeadlessHost _host = new(contentRoot: s_content, frameDelta: 0.1f);

    public void Dispose() => _host.Dispose();

    private GraphOwner LoadStage()
    {
        // The scene must be loaded first, since Find can only return objects that exist by then.
        _host.Engine.Scenes.LoadScene("Stage");
        return GameObject.Find("Stage")!.GetComponent<GraphOwner>()!;
    }

    [Fact]
    public void A_graph_in_a_scene_resolves_its_types_references_and_bindings_and_plays()
    {
        var owner = LoadStage();
        var graph = owner.graph!;
        var hero = GameObject.Find("Stage/Hero")!;
        var door = GameObject.Find("Stage/Door")!;
        Assert.False(owner.IsRunning); // "Manual"
        Assert.Equal(["intro", "ask", "win", "lose"], graph.nodes.Select(n => n.id));
        Assert.IsType<PickNode>(graph.GetNode("ask"));
        // Paths in the scene file must become the live objects themselves, both for a node's actor
        // and for a blackboard variable.
        Assert.Same(hero.Transform, graph.GetNode("intro")!.actor);
        Assert.Same(hero.Transform, graph.blackboard.GetValue<Transform>("hero"));
        Assert.Equal("Blink", graph.blackboard.GetValue<AnimationClip>("blink")!.Name);

        var ends = new List<bool>();
        // Subscribed before the start, so that a finish during StartGraph would be recorded too.
        owner.Finished += (_, ok) => ends.Add(ok);
        Assert.True(owner.StartGraph());
        // The first task runs within StartGraph, before any frame is stepped. The door is still
        // active at that point and is hidden only after the steps below.
        Assert.True(_host.Log.Contains("hello"));
        var intro = (ActionNode)graph.GetNode("intro")!;
        Assert.True(((ProbeBodyTask)intro.tasks[1]).sawAgent); // the actor has the component it wants
        Assert.True(door.ActiveSelf);
        _host.Step(5);
        Assert.False(door.ActiveSelf);
        var ask = (PickNode)graph.GetNode("ask")!;
        Assert.Same(ask, graph.CurrentNode);
        Assert.Same(owner.Transform, ask.Actor); // asks for an actor, none set: the owner

        // Pick takes the index of an out-connection: 2 goes back to intro, 1 leads to the end that
        // reports false.
        ask.Pick(2); // back round the loop
        Assert.Same(intro, graph.CurrentNode);
        // Intro has to play through again before ask is current and can take another pick.
        _host.Step(5);
        ask.Pick(1);
        // A single entry shows that going round the loop did not raise Finished.
        Assert.Equal([false], ends);
    }

    [Fact]
    public void The_example_stage_passes_the_content_validator() =>
        Assert.Empty(ContentValidator.Validate(s_content));

    [Fact]
    public void A_copy_of_a_graph_owner_runs_its_own_graph_on_the_copied_objects()
    {
        var owner = LoadStage();
        // References inside the copied objects must lead to the copy's own children. If they still
        // led to the original, running the copy would hide the original's door.
        var copy = EngineObject.Instantiate(owner);
        copy.GameObject.Name = "Copy";
        Assert.NotSame(owner.graph, copy.graph);
        var copiedHero = copy.Transform.Find("Hero")!;
        Assert.Same(copiedHero, copy.graph!.GetNode("intro")!.actor);
        Assert.Same(copiedHero, copy.graph.blackboard.GetValue<Transform>("hero"));
        // Connections between nodes have to stay within the copied graph as well.
        Assert.Same(copy.graph.GetNode("intro"), copy.graph.GetNode("ask")!.GetOutConnection(2));

        copy.StartGraph();
        _host.Step(5);
        Assert.Equal("ask", copy.graph.CurrentNode!.id);
        // From here on the original must show no trace of the copy's run: it is not running and
        // its door is still active.
        Assert.False(owner.IsRunning);
        Assert.True(owner.Transform.Find("Door")!.GameObject.ActiveSelf);
        Assert.False(copy.Transform.Find("Door")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Assets_named_inside_a_graph_stay_loaded_while_it_lives()
    {
        // This scene is sound; "Broken" is merely the name WithScene gives to each scene it
        // writes.
        WithScene("""
            { "type": "GraphOwner", "startMode": "Manual", "graph": {
                "nodes": [ { "type": "ActionNode", "tasks": [
                    { "type": "ProbeTask", "clip": "Anim/Blink", "otherClip": "Anim/Other" } ] } ] } }
            """, host =>
        {
            host.Engine.Scenes.LoadScene("Broken");
            // Kept in a local so that its clips can still be examined after the owner is
            // destroyed.
            var task = (ProbeTask)((ActionNode)GameObject.Find("Stage")!.GetComponent<GraphOwner>()!.graph!.nodes[0]).tasks[0];
            // One clip sits in a plain field and the other inside a parameter value. Both must
            // count as in use while the graph lives.
            host.Engine.Resources.UnloadUnusedAssets();
            Assert.False(task.clip!.IsReleased);
            Assert.False(task.otherClip.Value!.IsReleased);
            EngineObject.Destroy(GameObject.Find("Stage"));
            // Steps a frame between the destruction and the second unload, so that the owner is
            // gone when unused assets are looked for.
            host.Step();
            host.Engine.Resources.UnloadUnusedAssets();
            Assert.True(task.clip.IsReleased);
        });
    }

    /// <summary>
    /// GRAPH is replaced by the JSON of each case. Plain replacement spares escaping the many
    /// braces.
    /// </summary>
    private const string Owner = """{ "type": "GraphOwner", "startMode": "Manual", "graph": GRAPH }""";

    /// <summary>
    /// Each case gives a graph, the place of the mistake counted from the graph, and part of the
    /// expected reason. A null as the second task, for example, is reported at
    /// ".nodes[0].tasks[1]".
    /// </summary>
    [Theory]
    [InlineData("""{ "nodes": [ { "id": "a", "type": "ActionNode", "connections": ["nowhere"] } ] }""", ".nodes[0].connections[0]", "no node with id 'nowhere' in this graph")]
    [InlineData("""{ "nodes": [ { "type": "DialogueNode" } ] }""", ".nodes[0].type", "unknown Node type 'DialogueNode'")]
    [InlineData("""{ "nodes": [ { "type": "ActionNode", "tasks": [ { "type": "Shout" } ] } ] }""", ".nodes[0].tasks[0].type", "unknown ActionTask type 'Shout'")]
    [InlineData("""{ "nodes": [ { "type": "ActionNode", "tasks": [ { "type": "Wait", "waitTime": { "bb": "pause" } } ] } ] }""", ".nodes[0].tasks[0].waitTime", "no blackboard variable 'pause'")]
    [InlineData("""{ "blackboard": [ { "name": "pause", "type": "string", "value": "long" } ], "nodes": [ { "type": "ActionNode", "tasks": [ { "type": "TaskSequence", "tasks": [ { "type": "Wait", "waitTime": { "bb": "pause" } } ] } ] } ] }""", ".nodes[0].tasks[0].tasks[0].waitTime", "holds a String; this parameter takes a Single")]
    [InlineData("""{ "nodes": [ { "type": "FinishNode", "connections": ["0"] } ] }""", ".nodes[0].connections", "at most 0 out-connections")]
    [InlineData("""{ "nodes": [ { "id": "a", "type": "FinishNode" }, { "id": "a", "type": "FinishNode" } ] }""", ".nodes[1].id", "a second node with id 'a'")]
    [InlineData("""{ "start": "b", "nodes": [ { "id": "a", "type": "FinishNode" } ] }""", ".start", "no node with id 'b'")]
    [InlineData("""{ "nodes": [ { "id": "a" } ] }""", ".nodes[0]", "a Node needs a \"type\"")]
    [InlineData("""{ "nodes": [ { "type": "ActionNode", "tasks": [ { "type": "Wait", "secs": 1 } ] } ] }""", ".nodes[0].tasks[0].secs", "Wait has no field 'secs'")]
    [InlineData("""{ "nodes": [ { "type": "ActionNode", "tasks": [ { "type": "SetActive", "overrideAgent": "Stage/Nope" } ] } ] }""", ".nodes[0].tasks[0].overrideAgent", "no object at path 'Stage/Nope'")]
    [InlineData("""{ "nodes": [ { "type": "ActionNode", "actor": "Stage/Nope" } ] }""", ".nodes[0].actor", "no object at path 'Stage/Nope'")]
    [InlineData("""{ "nodes": [ { "type": "ActionNode", "tasks": [ { "type": "ProbeTask", "clip": "Anim/Missing" } ] } ] }""", ".nodes[0].tasks[0].clip", "no AnimationClip resource 'Anim/Missing'")]
    [InlineData("""{ "blackboard": [ { "name": "x", "type": "Number" } ], "nodes": [ { "type": "FinishNode" } ] }""", ".blackboard[0].type", "unknown variable type 'Number'")]
    [InlineData("""{ "blackboard": [ { "name": "x", "type": "float", "value": "fast" } ], "nodes": [ { "type": "FinishNode" } ] }""", ".blackboard[0].value", "expected a number")]
    [InlineData("""{ "nodes": [ { "type": "ActionNode", "tasks": [ { "type": "Wait", "waitTime": null } ] } ] }""", ".nodes[0].tasks[0].waitTime", "needs a value or { \"bb\": variable }, not null")]
    [InlineData("""{ "nodes": [ { "type": "ActionNode", "tasks": [ { "type": "LogMessage" }, { "type": "LogMessage", "message": null } ] } ] }""", ".nodes[0].tasks[1].message", "not null")]
    [InlineData("""{ "nodes": [ { "type": "ActionNode", "tasks": [ { "type": "TaskSequence", "tasks": [ { "type": "SetActive", "active": null } ] } ] } ] }""", ".nodes[0].tasks[0].tasks[0].active", "not null")]
    [InlineData("""{ "nodes": [ { "type": "ActionNode", "tasks": [ { "type": "Wait" }, null ] } ] }""", ".nodes[0].tasks[1]", "a task cannot be null")]
    [InlineData("""{ "nodes": [] }""", ".nodes", "needs a list of \"nodes\"")]
    [InlineData("""{ "nodes": [ { "type": "FinishNode" } ], "edges": [] }""", ".edges", "unknown key 'edges'")]
    public void A_broken_graph_fails_the_scene_load_naming_file_and_place(string graph, string place, string reason)
    {
        WithScene(Owner.Replace("GRAPH", graph), host =>
        {
            // The mistake has to surface while the scene loads, not later when the graph is
            // started.
            var e = Assert.Throws<ContentException>(() => host.Engine.Scenes.LoadScene("Broken"));
            // Only the end is compared because the temporary folder's path is not known
            // beforehand.
            Assert.EndsWith("Scenes/Broken.scene", e.File);
            // The location must match in full, while for the reason a fragment is enough. The
            // prefix follows from the scene WithScene writes, with one root object that has one
            // component.
            Assert.Equal("$.objects[0].components[0].graph" + place, e.Location);
            Assert.Contains(reason, e.Reason);
        });
    }

    /// <summary>Runs a check against a scene "Broken" whose root "Stage" (with a child "Hero") carries one component.</summary>
    private static void WithScene(string component, Action<HeadlessHost> check)
    {
        // Declared before the host and therefore disposed after it, so the content folder outlives
        // the host that reads it.
        using var folder = new TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "Scenes"));
        Directory.CreateDirectory(Path.Combine(folder.Path, "Anim"));
        File.Copy(Path.Combine(s_content, "Anim", "Blink.anim"), Path.Combine(folder.Path, "Anim", "Blink.anim"));
        // The same clip under a second name gives two separate resources, which the test of loaded
        // assets needs.
        File.Copy(Path.Combine(s_content, "Anim", "Blink.anim"), Path.Combine(folder.Path, "Anim", "Other.anim"));
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // component.
        File.WriteAllText(Path.Combine(folder.Path, "Scenes", "Broken.scene"),
            $$"""{ "objects": [ { "name": "Stage", "children": [ { "name": "Hero" } ], "components": [ {{component}} ] } ] }""");
        using var host = new HeadlessHost(contentRoot: folder.Path, frameDelta: 0.1f);
        check(host);
    }
}
