/*
 * Follows the level catalogue into each level's scene, its stage graphs and its solution script,
 * and adds a ContentFault wherever play could stall or a reference leads nowhere. Control runs
 * from All through Level to Scene, which loads the scene, sends each stage to Graph and then calls
 * Solution. That order matters: Graph fills _mostChoices and the list of losing ends, which Step
 * and Solution read, and the targets of steps are looked up among the loaded scene's objects. A
 * file that throws ContentException on loading is skipped here without a fault.
 */
using System.Globalization;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Scenes;
using Storyhouse.Engine.Story;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Audio;
using Storyhouse.Game.Core;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Modes;
using Storyhouse.Game.Story;

namespace Storyhouse.Game.Tools;

/// <summary>
/// The checks content can only pass as a whole: every level of the catalogue ("Level Setting_B") has its
/// position as its index and a scene that exists; each level scene holds one level controller whose stage
/// graphs cannot stall (every mode node names its mode, every key that mode can report takes a branch that
/// leads somewhere, every way through ends in a GameOver node, sounds named by tasks exist); and beside each
/// level scene lies a solution script whose steps name objects the scene has, with a branch that wins and,
/// where the level can be lost, one that loses. Each fault names the file, the JSON place and the problem.
/// A content folder without a catalogue has nothing to check here.
/// </summary>
public static class LevelContentValidator
{
    /// <summary>
    /// Unlike the catalogue's own checks, the scene checks need the LogCapture: errors logged while
    /// a scene is built become faults.
    /// </summary>
    public static IReadOnlyList<ContentFault> Validate(string contentFolder)
        => ContentCheckEngine.Run(contentFolder, (engine, root, faults, capture) => new Run(engine, root, faults, capture).All());

    private sealed class Run(EngineContext engine, string root, List<ContentFault> faults, LogCapture capture)
    {
        /// <summary>
        /// Names of the scenes already sent to Scene. Levels may share a scene, and its faults
        /// should appear once.
        /// </summary>
        private readonly HashSet<string> _scenes = new(StringComparer.Ordinal);

        // The most pictures one choice node of the scene being checked offers: what a choose step may pick.
        private int _mostChoices;

        private ResourceManager Resources => engine.Resources;

        public void All()
        {
            if (!Resources.Exists(LevelSetting.ResourcePathName, typeof(DataAsset)))
                return;
            LevelSetting setting;
            try
            {
                // A null result joins the path of a bad file: both end in the catch below.
                setting = Resources.Load<LevelSetting>(LevelSetting.ResourcePathName)
                    ?? throw new ContentException(LevelSetting.ResourcePathName, "$", "is not a LevelSetting");
            }
            catch (ContentException)
            {
                return; // the file checks report it
            }
            var catalogue = FileOf(setting);
            if (setting.Chapters.Length == 0)
                Fault(catalogue, "$.Chapters", "the catalogue holds no chapters: there is no level to play");
            // Counts levels across chapters, not within one: after a first chapter of 3 levels,
            // the second chapter's first level must have index 3. Null chapters and null levels
            // take no position.
            var position = 0;
            // Compares by reference. A level listed twice goes through Level once, but its index
            // is still compared at both positions and can match only one of them.
            var seen = new HashSet<LevelConfig>(ReferenceEqualityComparer.Instance);
            for (var c = 0; c < setting.Chapters.Length; c++)
            {
                var chapter = setting.Chapters[c];
                if (chapter is null)
                {
                    Fault(catalogue, $"$.Chapters[{c}]", "names no chapter");
                    continue;
                }
                for (var l = 0; l < chapter.Levels.Length; l++)
                {
                    var level = chapter.Levels[l];
                    if (level is null)
                    {
                        Fault(FileOf(chapter), $"$.Levels[{l}]", "names no level");
                        continue;
                    }
                    if (level.Index != position)
                        Fault(FileOf(level), "$.Index", $"is {level.Index}, but the level is at position {position} of the catalogue");
                    // The position advances by the list and not by the level's own Index, so one
                    // wrong index does not make the levels after it look wrong too.
                    position++;
                    if (seen.Add(level))
                        Level(level);
                }
                // A bonus level has its scene checked but takes no position, and its Index is not
                // compared.
                if (chapter.BonusLevel is { } bonus && seen.Add(bonus))
                    Level(bonus);
            }
            // An empty Chapters array was reported above; the second condition keeps it from being
            // reported again.
            if (position == 0 && setting.Chapters.Length > 0)
                Fault(catalogue, "$.Chapters", "no chapter holds a level");
        }

        /// <summary>
        /// Checks that the level's scene exists and passes it on to Scene the first time its name
        /// comes up.
        /// </summary>
        private void Level(LevelConfig level)
        {
            var scene = level.SceneName;
            if (!engine.Scenes.Exists(scene))
            {
                // A filled ForceSceneName is the field to point at; otherwise the fault is placed
                // on the whole record.
                var where = string.IsNullOrEmpty(level.ForceSceneName) ? "$" : "$.ForceSceneName";
                Fault(FileOf(level), where, $"there is no scene '{scene}' ({SceneLoader.ScenePath(scene)}{SceneAsset.Extension}) for this level");
                return;
            }
            if (_scenes.Add(scene))
                Scene(scene);
        }

        private void Scene(string name)
        {
            var path = SceneLoader.ScenePath(name);
            var file = Display(Resources.FileOf(path, typeof(SceneAsset)));
            SceneAsset asset;
            try
            {
                asset = Resources.Load<SceneAsset>(path)!;
                // Clearing after the asset is loaded and just before the scene is built leaves
                // only this scene's own messages for the loop below.
                capture.Clear();
                engine.Scenes.LoadScene(name);
            }
            catch (ContentException)
            {
                return; // the file checks report it
            }
            // Warnings and other levels are ignored; only errors become faults.
            foreach (var line in capture.Lines.Where(l => l.Level == LogLevel.Error))
                Fault(file, "$", "while the scene loads: " + line.Message);

            var places = Places(asset, engine.Scenes.ActiveScene);
            var managers = engine.Scenes.AllObjects(includeInactive: true).SelectMany(g => g.GetComponents<GameManager>()).ToList();
            // With several managers the fault is added and the first one is still checked. With
            // none there are no stages to walk, so the solution script is not looked at either.
            if (managers.Count != 1)
            {
                Fault(file, "$.objects", $"a level scene holds one GameManager, this one {managers.Count}");
                if (managers.Count == 0)
                    return;
            }
            var manager = managers[0];
            // A component that could not be matched with a place in the scene file is reported at
            // the file's top level.
            var at = places.GetValueOrDefault(manager, "$");
            if (manager.Trees.Length == 0)
                Fault(file, at + ".Trees", "the level has no stages");
            // Gathered from the whole scene before the stages are walked, so a mode gets its
            // outside keys whichever stage plays it.
            var videoTargets = VideoBranchTargets();
            // Descriptions of the losing ends that Graph reaches in this scene's stages. Solution
            // uses the list to decide whether a losing branch is required.
            var losing = new List<string>();
            // Starts again for each scene, or a choice node of an earlier scene would widen what
            // this scene's steps may pick.
            _mostChoices = 0;
            for (var i = 0; i < manager.Trees.Length; i++)
            {
                var tree = manager.Trees[i];
                if (tree is null)
                {
                    Fault(file, $"{at}.Trees[{i}]", "names no stage graph");
                    continue;
                }
                var treeAt = places.GetValueOrDefault(tree, $"{at}.Trees[{i}]");
                if (tree.graph is null)
                    Fault(file, treeAt, $"stage {i} has no graph");
                else
                    Graph(tree.graph, file, treeAt + ".graph", i, videoTargets, losing);
            }
            // Must follow the loop, because it needs the losing ends and the largest choice count
            // of all stages.
            Solution(name, file, losing);
        }

        /// <summary>
        /// Walks the stage breadth first from its start node, checking each reached node by its
        /// type. Nodes that cannot be reached get no checks of their own.
        /// </summary>
        private void Graph(Graph graph, string file, string at, int stage, Dictionary<GModeBase, List<string>> videoTargets, List<string> losing)
        {
            string NodeAt(Node node) => $"{at}.nodes[{graph.nodes.IndexOf(node)}]";
            // An empty start name means the first node of the list; otherwise the node is looked
            // up by its id.
            var start = graph.start.Length == 0 ? graph.nodes.FirstOrDefault() : graph.GetNode(graph.start);
            if (graph.nodes.Count > 0)
                graph.GetNode(graph.nodes[0].id); // links the out-connections
            // This looks at the whole node list, reachable or not, and stands before the walk so
            // that a graph without nodes is reported too.
            if (!graph.nodes.OfType<GameOver>().Any())
                Fault(file, at + ".nodes", $"stage {stage} has no GameOver node: it can never report the level's outcome");
            if (start is null)
                return;
            // Nodes are marked when they are queued, not when they are taken out, so a graph with
            // loops ends and no node is checked twice.
            var reached = new HashSet<Node>(ReferenceEqualityComparer.Instance);
            var queue = new Queue<Node>();
            queue.Enqueue(start);
            reached.Add(start);
            while (queue.Count > 0)
            {
                var node = queue.Dequeue();
                var nodeAt = NodeAt(node);
                switch (node)
                {
                    // Only a reached loss counts, so a losing GameOver that nothing leads to does
                    // not call for a losing solution branch.
                    case GameOver end:
                        if (!end.win)
                            losing.Add($"GameOver '{end.id}' of stage {stage}");
                        break;
                    case FinishNode:
                        Fault(file, nodeAt, "a FinishNode ends the stage without a win or a loss; end it with a GameOver");
                        break;
                    case ModePlayNode mode:
                        ModeNode(mode, file, nodeAt, videoTargets);
                        break;
                    case MultiModePlayNode multi:
                        if (multi.branchModes.Count == 0)
                            Fault(file, nodeAt + ".branchModes", "names no modes to play");
                        // The first mode to finish continues along the connection with its own
                        // index, so each mode needs a connection at exactly that position.
                        for (var i = 0; i < multi.branchModes.Count; i++)
                        {
                            if (multi.branchModes[i] is null)
                                Fault(file, $"{nodeAt}.branchModes[{i}]", "names no mode");
                            else if (multi.GetOutConnection(i) is null)
                                Fault(file, nodeAt + ".connections", $"mode {i} ('{multi.branchModes[i].Transform.GetPath()}') leads along out-connection {i}, which goes nowhere");
                        }
                        break;
                    case BranchChoiceNode choice:
                        // Keeps the largest offer over all stages: nodes with 2 and 3 pictures
                        // leave 3.
                        _mostChoices = Math.Max(_mostChoices, choice.branchChoices.Count);
                        if (choice.branchChoices.Count == 0)
                            Fault(file, nodeAt + ".branchChoices", "offers no choices");
                        for (var i = 0; i < choice.branchChoices.Count; i++)
                        {
                            if (choice.branchChoices[i]?.Icon is null)
                                Fault(file, $"{nodeAt}.branchChoices[{i}].Icon", "a choice needs a picture");
                            if (choice.GetOutConnection(i) is null)
                                Fault(file, nodeAt + ".connections", $"choice {i} leads along out-connection {i}, which goes nowhere");
                        }
                        break;
                    // For other nodes, action nodes among them, connection 0 must lead on. Further
                    // connections may be empty, but those that lead somewhere are still followed
                    // below.
                    default:
                        if (node.GetOutConnection(0) is null)
                            Fault(file, nodeAt + ".connections", $"the stage ends at node '{node.id}' without a GameOver: the level would wait for ever");
                        break;
                }
                // Stands outside the switch because an action node needs both the connection check
                // of the default case and a look at its tasks.
                if (node is ActionNode action)
                    Tasks(action, file, nodeAt);
                for (var i = 0; i < node.OutConnectionCount; i++)
                {
                    if (node.GetOutConnection(i) is { } next && reached.Add(next))
                        queue.Enqueue(next);
                }
            }
        }

        /// <summary>
        /// Compares the keys a mode can end with against the node's branches in both directions:
        /// each key needs a branch that leads on, and each named branch needs a key that can select
        /// it.
        /// </summary>
        private void ModeNode(ModePlayNode node, string file, string at, Dictionary<GModeBase, List<string>> videoTargets)
        {
            if (node.targetMode is not { } mode)
            {
                Fault(file, at + ".targetMode", "a ModePlayNode needs the mode it plays");
                return;
            }
            // Joins the mode's own keys with those set from outside by video branches. Distinct
            // keeps a key that comes from both from being reported twice.
            var keys = mode.ResultKeys.Concat(videoTargets.GetValueOrDefault(mode) ?? []).Distinct(StringComparer.Ordinal).ToList();
            var modePath = mode.Transform.GetPath();
            foreach (var key in keys)
            {
                // Below 0 means that no branch takes the key. Any other result is the index of the
                // branch and also of the out-connection it leads along.
                var branch = ModeBranches.Choose(node.branchChoices, key);
                var shown = key.Length == 0 ? "the empty key" : $"the key '{key}'";
                if (branch < 0)
                    Fault(file, at + ".branchChoices", $"mode '{modePath}' can end with {shown}, which no branch takes: the stage would stall (name it, or add an empty branch)");
                else if (node.GetOutConnection(branch) is null)
                    Fault(file, at + ".connections", $"{shown} of mode '{modePath}' leads along out-connection {branch}, which goes nowhere");
            }
            for (var i = 0; i < node.branchChoices.Count; i++)
            {
                var name = node.branchChoices[i];
                // Empty names are passed over, since an empty branch stands for keys that are not
                // named and cannot be misspelt.
                if (!string.IsNullOrEmpty(name) && !keys.Contains(name, StringComparer.Ordinal))
                    Fault(file, $"{at}.branchChoices[{i}]", $"mode '{modePath}' never ends with '{name}' (its keys: {Describe(keys)})");
            }
        }

        private void Tasks(ActionNode node, string file, string at)
        {
            for (var i = 0; i < node.tasks.Count; i++)
            {
                // Tasks of other types give null and are passed over.
                var key = node.tasks[i] switch
                {
                    PlayAudio play => play.audioKey,
                    StopAudio stop => stop.audioKey,
                    _ => null,
                };
                if (key is not null && SoundTemplate.GetTemplate(SoundTemplate.KeyPrefix + key) is null)
                    Fault(file, $"{at}.tasks[{i}].audioKey", $"there is no sound \"{SoundTemplate.KeyPrefix}{key}\" in the sound table");
            }
        }

        private void Solution(string scene, string sceneFile, List<string> losing)
        {
            var path = SolutionScript.PathFor(scene);
            SolutionScript? script;
            try
            {
                script = Resources.Load<SolutionScript>(path);
            }
            catch (ContentException)
            {
                return; // the file checks report it
            }
            // The fault goes to the scene's file, as there is no script file to name.
            if (script is null)
            {
                Fault(sceneFile, "$", $"there is no solution script beside the scene ({path}{DataAsset.Extension}; see docs/solution-scripts.md)");
                return;
            }
            var file = FileOf(script);
            if (script.Branch(SolutionOutcome.Win) is null)
                Fault(file, "$.branches", "no branch wins the level");
            // The first losing end found is quoted as evidence, to show where the loss comes from.
            if (losing.Count > 0 && script.Branch(SolutionOutcome.Lose) is null)
                Fault(file, "$.branches", $"the level can be lost ({losing[0]}) but no branch plays to the loss");
            for (var b = 0; b < script.branches.Count; b++)
            {
                var branch = script.branches[b];
                if (branch is null)
                {
                    Fault(file, $"$.branches[{b}]", "is empty");
                    continue;
                }
                if (branch.steps.Count == 0)
                    Fault(file, $"$.branches[{b}].steps", "a branch needs steps");
                for (var s = 0; s < branch.steps.Count; s++)
                    Step(branch.steps[s], file, $"$.branches[{b}].steps[{s}]");
            }
        }

        /// <summary>
        /// Checks one step by its kind. Wait and Choose return early because they need no object;
        /// the other kinds must name one that exists in the loaded scene.
        /// </summary>
        private void Step(SolutionStep? step, string file, string at)
        {
            if (step is null)
            {
                Fault(file, at, "is empty");
                return;
            }
            // Applies to each kind of step. NaN is asked for separately because it compares false
            // with any number.
            if (step.seconds < 0f || float.IsNaN(step.seconds))
                Fault(file, at + ".seconds", "cannot be below 0");
            if (step.step == SolutionStepKind.Wait)
            {
                // Written as a negation so that NaN fails as well as 0. A negative wait, such as
                // -1, gets this fault in addition to the one above.
                if (!(step.seconds > 0f))
                    Fault(file, at + ".seconds", "a wait needs a time above 0");
                return;
            }
            if (step.step == SolutionStepKind.Choose)
            {
                // Choices count from 0: when the largest node offers 3 pictures, 0 to 2 pass and 3
                // is a fault. The bound is that of the whole scene, not of the particular node the
                // step will meet.
                if (step.choice < 0)
                    Fault(file, at + ".choice", "counts from 0");
                else if (step.choice >= _mostChoices)
                    Fault(file, at + ".choice", _mostChoices == 0
                        ? "the scene asks no picture choice (no BranchChoiceNode)"
                        : $"is {step.choice}, but no picture choice of the scene offers more than {_mostChoices} pictures (counted from 0)");
                return;
            }
            // Target has already added the fault when it returns null.
            if (Target(step.path, file, at + ".path") is not { } target)
                return;
            // Kinds without a case here need nothing more than an object that exists.
            switch (step.step)
            {
                case SolutionStepKind.Tap or SolutionStepKind.Hold or SolutionStepKind.Drag:
                    // Either a 2D collider or a RectTransform is enough, so scene objects and
                    // canvas elements both pass.
                    if (target.GetComponent<Storyhouse.Engine.Physics.Collider2D>() is null && target.GetComponent<RectTransform>() is null)
                        Fault(file, at + ".path", $"a finger cannot reach '{step.path}': it has no 2D collider and is not on a canvas");
                    // The end of a drag only has to exist; it needs no collider or RectTransform.
                    // The returned object is not used, the call is made for its fault.
                    if (step.step == SolutionStepKind.Drag)
                        Target(step.to, file, at + ".to");
                    break;
                case SolutionStepKind.Rub:
                    // A RectTransform alone is not enough for rubbing, unlike tapping, holding or
                    // dragging.
                    if (target.GetComponent<Storyhouse.Engine.Physics.Collider2D>() is null)
                        Fault(file, at + ".path", $"a finger cannot rub '{step.path}': it has no 2D collider");
                    break;
                // Only these two conditions ask about a mode; waiting for another condition needs
                // just the object.
                case SolutionStepKind.WaitUntil when step.until is SolutionCondition.Running or SolutionCondition.Stopped:
                    if (target.GetComponent<GModeBase>() is null)
                        Fault(file, at + ".path", $"'{step.path}' has no puzzle mode whose running could be waited for");
                    break;
            }
        }

        /// <summary>
        /// Finds the object a step names, or adds the fault and returns null, so callers need not
        /// report it again.
        /// </summary>
        private GameObject? Target(string path, string file, string at)
        {
            if (string.IsNullOrEmpty(path))
            {
                Fault(file, at, "names no object");
                return null;
            }
            // Inactive objects count, because the scene is examined as loaded and play may switch
            // an object on before the step comes.
            var found = SolutionTargets.Find(engine, path, includeInactive: true);
            if (found is null)
                Fault(file, at, $"the scene has no object at '{path}'");
            return found;
        }

        // Keys modes can end with from outside them: a video branch ends its mode with "video".
        private Dictionary<GModeBase, List<string>> VideoBranchTargets()
        {
            var targets = new Dictionary<GModeBase, List<string>>(ReferenceEqualityComparer.Instance);
            foreach (var branch in engine.Scenes.AllObjects(includeInactive: true).SelectMany(g => g.GetComponents<GModeVideoBranch>()))
            {
                if (branch.m_TargetMode is not { } mode)
                    continue;
                // Several video branches may aim at one mode. They share one list, and the
                // repeated key in it is folded by Distinct in ModeNode.
                if (!targets.TryGetValue(mode, out var keys))
                    targets[mode] = keys = [];
                keys.Add(GModeVideoBranch.VideoKey);
            }
            return targets;
        }

        /// <summary>Each built component's JSON place, by walking the scene file's tree beside the built one.</summary>
        private static Dictionary<Component, string> Places(SceneAsset asset, Scene scene)
        {
            var places = new Dictionary<Component, string>(ReferenceEqualityComparer.Instance);
            // Pairs file node and built object by order alone: first child with first child, and
            // so on down the tree. Objects inserted between siblings while the scene loads would
            // shift the pairs after them.
            void Walk(PrefabNode node, GameObject go)
            {
                // Entries are matched within their type, the second entry of a type with the
                // second built component of exactly that type, so components of other types in
                // between do not shift the match.
                foreach (var group in node.Components.GroupBy(e => e.Type))
                {
                    var built = go.Components.Where(c => c.GetType() == group.Key).ToList();
                    var entries = group.ToList();
                    // The loop stops at the shorter list. Components left without a partner get no
                    // place, and callers then fall back to a default.
                    for (var i = 0; i < entries.Count && i < built.Count; i++)
                        places[built[i]] = entries[i].Location;
                }
                var children = go.Transform.Children;
                for (var i = 0; i < node.Children.Count && i < children.Count; i++)
                    Walk(node.Children[i], children[i].GameObject);
            }
            var roots = scene.RootObjects;
            for (var i = 0; i < asset.Roots.Count && i < roots.Count; i++)
                Walk(asset.Roots[i], roots[i]);
            return places;
        }

        private string FileOf(Asset asset)
        {
            var path = asset.ResourcePath;
            var hash = path.IndexOf(ResourceManager.SubAssetSeparator);
            if (hash >= 0)
                path = path[..hash];
            // The file is looked up first as a DataAsset and, if that finds none, by the asset's
            // own type.
            return Display(path.Length == 0 ? null : Resources.FileOf(path, typeof(DataAsset)) ?? Resources.FileOf(path, asset.GetType()));
        }

        private string Display(string? file)
        {
            // Without a file the content folder's name stands in, so a fault has some file text to
            // show.
            if (file is null)
                return Path.GetFileName(root);
            return Path.GetRelativePath(Path.GetDirectoryName(root) ?? root, file).Replace('\\', '/');
        }

        private void Fault(string file, string at, string reason) => faults.Add(new ContentFault(file, at, reason));

        /// <summary>
        /// Spells out an empty key, which would be easy to miss between quotes: the keys "" and
        /// "video" become: the empty key, 'video'.
        /// </summary>
        private static string Describe(IEnumerable<string> keys) =>
            string.Join(", ", keys.Select(k => k.Length == 0 ? "the empty key" : $"'{k}'"));
    }
}
