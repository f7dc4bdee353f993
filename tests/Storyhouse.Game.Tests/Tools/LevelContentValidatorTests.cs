/*
 * Feeds LevelContentValidator small content folders written from JSON text and compares the faults
 * it returns with the expected ones. Level, Catalogue, Scene and Solution write files that refer
 * to one another by name, so a test passes the same name to each of them to make one whole level,
 * and validates only when the folder is complete. A level without ForceSceneName is checked
 * against the scene of its own name. The tests that hold a list of faults also compare the counts,
 * so an extra fault fails them just as a missing one does.
 */
using Storyhouse.Engine.Content;
using Storyhouse.Game.Core;
using Storyhouse.Game.Tools;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Tools;

public sealed class LevelContentValidatorTests : IDisposable
{
    private readonly TestContent _content = new();

    public LevelContentValidatorTests()
    {
        _ = GameAssembly.Assembly;
        // The scenes name KeyedTestMode only inside JSON text. This mention ties the class to the
        // code, so deleting it breaks the build; a rename must also be made by hand in Scene.
        _ = typeof(KeyedTestMode);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The text of extra lands right after the index, so it must bring its own leading comma, as
    /// the ForceSceneName case does. The index has to equal the level's place in Catalogue, or the
    /// validator reports it.
    /// </summary>
    private void Level(string name, int index, string extra = "") =>
        _content.Write($"Levels/{name}.asset", $$"""{ "type": "LevelConfig", "Index": {{index}} {{extra}} }""");

    /// <summary>
    /// The order of the arguments is the order of the catalogue: Catalogue("Missing", "Stalls",
    /// "Loose") puts Stalls at position 1, counted from 0.
    /// </summary>
    private void Catalogue(params string[] levels) =>
        _content.Write("Level Setting_B.asset", $$"""
            { "type": "LevelSetting", "Chapters": [ { "name": "C1", "Levels": [{{string.Join(", ", levels.Select(l => $"\"Levels/{l}\""))}}] } ] }
            """);

    /// <summary>A level scene: two clickable props and one stage whose graph is <paramref name="nodes"/>.</summary>
    private void Scene(string name, string nodes, string props = "")
    {
        // The order of the objects fixes the paths in the expected faults: Door is objects[0],
        // Lock objects[1] and, with props empty, Level is objects[2] with its stage at
        // children[0]. Text in props must end with a comma and would push Level further down. Door
        // ends with the empty key alone, Lock with "a" or "b", and Level has neither a collider
        // nor a puzzle mode, which some faults below rely on.
        _content.Write($"Scenes/{name}.scene", $$"""
            { "objects": [
              { "name": "Door", "components": [ { "type": "BoxCollider2D" }, { "type": "GModeClickSelect", "enabled": false } ] },
              { "name": "Lock", "components": [ { "type": "BoxCollider2D" }, { "type": "KeyedTestMode", "enabled": false, "keys": ["a", "b"] } ] },
              {{props}}
              { "name": "Level", "components": [ { "type": "GameManager", "Trees": ["Level/Stage"] } ],
                "children": [ { "name": "Stage", "components": [ { "type": "GraphOwner", "startMode": "Manual", "graph": { "nodes": [ {{nodes}} ] } } ] } ] } ] }
            """);
    }

    /// <summary>
    /// The argument branches is the inside of the array, so several branches are joined by commas
    /// in the text itself.
    /// </summary>
    private void Solution(string scene, string branches) =>
        _content.Write($"Scenes/{scene}.solution.asset", $$"""{ "type": "SolutionScript", "branches": [ {{branches}} ] }""");

    /// <summary>
    /// Level Both uses this branch too, though its graph never plays Door, and gets no fault for
    /// the step: the path only has to exist in the scene.
    /// </summary>
    private const string WinBranch = """{ "name": "w", "outcome": "Win", "steps": [ { "step": "Tap", "path": "Door" } ] }""";

    [Fact]
    public void A_sound_level_passes()
    {
        Level("Good", 0);
        Catalogue("Good");
        // Choices and connections pair up by position: key "a" of the lock leads to won and "b" to
        // lost. Both of its keys are covered, and each path ends in a GameOver.
        Scene("Good", """
            { "id": "door", "type": "ModePlayNode", "targetMode": "Door", "branchChoices": [""], "connections": ["lock"] },
            { "id": "lock", "type": "ModePlayNode", "targetMode": "Lock", "branchChoices": ["a", "b"], "connections": ["won", "lost"] },
            { "id": "won", "type": "GameOver", "win": true },
            { "id": "lost", "type": "GameOver" }
            """);
        // The graph has a losing GameOver, so the script needs the second branch as well; with
        // WinBranch alone it would get the fault tested in the level Both.
        Solution("Good", WinBranch + """, { "name": "l", "outcome": "Lose", "steps": [ { "step": "WaitUntil", "path": "Lock", "until": "Running" }, { "step": "Tap", "path": "Lock" } ] }""");

        Assert.Empty(LevelContentValidator.Validate(_content.Root));
    }

    [Fact]
    public void Each_fault_of_the_catalogue_the_graphs_and_the_scripts_is_named_with_its_file_and_place()
    {
        // No scene is written for this level, and the absent scene is the one fault expected of
        // it.
        Level("Missing", 0, """, "ForceSceneName": "Nowhere" """);
        // Index 5 at position 1 is the planted fault; Loose below has Index 2 at position 2 and so
        // passes this check.
        Level("Stalls", 5);
        Level("Loose", 2);
        Catalogue("Missing", "Stalls", "Loose");
        // Each of the five nodes carries one fault, and nodes[0] to nodes[4] in the messages
        // follow this order. The first names lock twice so that its two choices still have two
        // connections. As no node is a GameOver, the stage adds a sixth fault of its own.
        Scene("Stalls", """
            { "id": "door", "type": "ModePlayNode", "targetMode": "Door", "branchChoices": ["", "typo"], "connections": ["lock", "lock"] },
            { "id": "lock", "type": "ModePlayNode", "targetMode": "Lock", "branchChoices": ["a"], "connections": ["noise"] },
            { "id": "noise", "type": "ActionNode", "tasks": [ { "type": "PlayAudio", "audioKey": "no_such_sound" } ], "connections": ["blank"] },
            { "id": "blank", "type": "ModePlayNode", "branchChoices": [""], "connections": ["stop"] },
            { "id": "stop", "type": "ActionNode" }
            """);
        // The two steps fail differently: nothing exists at Level/Nobody, while Level exists but
        // has no mode to wait for.
        Solution("Stalls", """{ "name": "w", "outcome": "Win", "steps": [ { "step": "Tap", "path": "Level/Nobody" }, { "step": "WaitUntil", "path": "Level", "until": "Running" } ] }""");
        // Here both lock keys are taken, so the FinishNode and the absent solution script are the
        // only faults. No Solution call may be added for this level.
        Scene("Loose", """
            { "id": "lock", "type": "ModePlayNode", "targetMode": "Lock", "branchChoices": ["a", "b"], "connections": ["won", "lost"] },
            { "id": "won", "type": "GameOver", "win": true },
            { "id": "lost", "type": "FinishNode", "success": false }
            """);

        var faults = LevelContentValidator.Validate(_content.Root).Select(f => f.ToString()).ToList();

        string[] expected =
        [
            "Levels/Missing.asset: at $.ForceSceneName: there is no scene 'Nowhere' (Scenes/Nowhere.scene)",
            "Levels/Stalls.asset: at $.Index: is 5, but the level is at position 1",
            "Scenes/Stalls.scene: at $.objects[2].children[0].components[0].graph.nodes: stage 0 has no GameOver node",
            "Scenes/Stalls.scene: at $.objects[2].children[0].components[0].graph.nodes[0].branchChoices[1]: mode 'Door' never ends with 'typo' (its keys: the empty key)",
            "Scenes/Stalls.scene: at $.objects[2].children[0].components[0].graph.nodes[1].branchChoices: mode 'Lock' can end with the key 'b', which no branch takes",
            "Scenes/Stalls.scene: at $.objects[2].children[0].components[0].graph.nodes[2].tasks[0].audioKey: there is no sound \"Common:no_such_sound\"",
            "Scenes/Stalls.scene: at $.objects[2].children[0].components[0].graph.nodes[3].targetMode: a ModePlayNode needs the mode it plays",
            "Scenes/Stalls.scene: at $.objects[2].children[0].components[0].graph.nodes[4].connections: the stage ends at node 'stop' without a GameOver",
            "Scenes/Stalls.solution.asset: at $.branches[0].steps[0].path: the scene has no object at 'Level/Nobody'",
            "Scenes/Stalls.solution.asset: at $.branches[0].steps[1].path: 'Level' has no puzzle mode",
            "Scenes/Loose.scene: at $.objects[2].children[0].components[0].graph.nodes[2]: a FinishNode ends the stage without a win or a loss",
            "Scenes/Loose.scene: at $: there is no solution script beside the scene (Scenes/Loose.solution.asset",
        ];
        // Substrings are used because each message starts with the content folder's own name, and
        // the last expected text stops before its message ends.
        foreach (var fault in expected)
            Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
        // Every expected text was found above, so equal counts leave no room for an unlisted
        // fault; a mismatch prints the whole list.
        Assert.True(faults.Count == expected.Length, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void A_level_that_can_be_lost_needs_a_losing_branch_in_its_script()
    {
        Level("Both", 0);
        Catalogue("Both");
        // The empty choice catches whatever key no other branch names: "b" goes to lost, and the
        // validator reports neither an untaken "b" nor an unknown empty key.
        Scene("Both", """
            { "id": "lock", "type": "ModePlayNode", "targetMode": "Lock", "branchChoices": ["a", ""], "connections": ["won", "lost"] },
            { "id": "won", "type": "GameOver", "win": true },
            { "id": "lost", "type": "GameOver" }
            """);
        Solution("Both", WinBranch);

        var fault = Assert.Single(LevelContentValidator.Validate(_content.Root));
        // The whole fault is compared, not a part of its text: the file with the root folder's
        // name in front, the place and the message.
        Assert.Equal(new ContentFault(Path.GetFileName(_content.Root) + "/Scenes/Both.solution.asset", "$.branches", "the level can be lost (GameOver 'lost' of stage 0) but no branch plays to the loss"), fault);
    }
    [Fact]
    public void A_choose_step_picks_a_picture_some_choice_offers_and_a_rub_needs_a_collider()
    {
        // The choices below name this picture by its key, without the extension; it must exist, or
        // the scene would add faults to the count.
        _content.Write("Texture/pick.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10"><rect width="10" height="10"/></svg>""");
        Level("Pick", 0);
        Catalogue("Pick");
        // Two pictures make 0 and 1 the valid choices.
        Scene("Pick", """
            { "id": "ask", "type": "BranchChoiceNode", "branchChoices": [ { "Icon": "Texture/pick" }, { "Icon": "Texture/pick" } ], "connections": ["won", "lost"] },
            { "id": "won", "type": "GameOver", "win": true },
            { "id": "lost", "type": "GameOver" }
            """);
        // The third branch holds the faults: 2 is one past the last picture, -1 is below the first
        // and has its own message, and Level has no collider to rub. Rubbing Door in the first
        // branch passes because it has a BoxCollider2D.
        Solution("Pick", """
            { "name": "w", "outcome": "Win", "steps": [ { "step": "Rub", "path": "Door" }, { "step": "Choose", "choice": 0 } ] },
            { "name": "l", "outcome": "Lose", "steps": [ { "step": "Choose", "choice": 1 } ] },
            { "name": "bad", "outcome": "Lose", "steps": [ { "step": "Choose", "choice": 2 }, { "step": "Choose", "choice": -1 }, { "step": "Rub", "path": "Level" } ] }
            """);

        var faults = LevelContentValidator.Validate(_content.Root).Select(f => f.ToString()).ToList();

        string[] expected =
        [
            "Scenes/Pick.solution.asset: at $.branches[2].steps[0].choice: is 2, but no picture choice of the scene offers more than 2 pictures",
            "Scenes/Pick.solution.asset: at $.branches[2].steps[1].choice: counts from 0",
            "Scenes/Pick.solution.asset: at $.branches[2].steps[2].path: a finger cannot rub 'Level': it has no 2D collider",
        ];
        foreach (var fault in expected)
            Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
        Assert.True(faults.Count == expected.Length, string.Join(Environment.NewLine, faults));
    }
}
