/*
 * Checks the story tasks that play skeleton animations, using a one-bone figure built from files
 * written for the test. The constructor writes the skeleton and its animation references, loads
 * them and puts the figure in the scene; a TaskRig then runs the task in a graph and its Passed
 * flag tells when the graph moved on. Time advances only when a test steps the host, in frames of
 * 0.05 s, so durations can be checked to the frame.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Game.Story;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Story;

/// <summary>
/// xUnit makes a new instance for each test, so the constructor and Dispose give every test its own
/// host, files and figure.
/// </summary>
public sealed class FigureTaskTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly TestContent _content = new(Frame);
    private readonly SkeletonAnimation _figure;

    public FigureTaskTests()
    {
        // The engine is made current before the static Resources calls and the new GameObject
        // below, and the files are written before they are loaded.
        _content.Host.Engine.MakeCurrent();
        _content.Write("Parts/body.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="80"><rect width="40" height="80" fill="#FFC9A8"/></svg>""");
        _content.Write("Parts/Parts_Atlas.atlas", """{ "regions": [ "Parts/" ] }""");
        _content.Write("Figures/Hero.skel", """
            { "scale": 0.01, "atlases": [ "Parts/Parts_Atlas" ],
              "bones": [ { "name": "root" } ],
              "slots": [ { "name": "body", "bone": "root", "attachment": "body" } ],
              "skins": { "default": { "body": { "body": {} } } },
              "animations": {
                "wave": { "duration": 0.5, "bones": { "root": { "rotate": [[0, 0], [0.5, 20]] } } },
                "hop": { "duration": 0.3, "bones": { "root": { "translate": [[0, 0, 0], [0.3, 0, 20]] } } } } }
            """);
        _content.Write("Figures/wave.animref", """{ "skeleton": "Figures/Hero", "animation": "wave" }""");
        _content.Write("Figures/hop.animref", """{ "skeleton": "Figures/Hero", "animation": "hop" }""");
        _figure = new GameObject("Hero").AddComponent<SkeletonAnimation>();
        _figure.SkeletonData = Resources.Load<SkeletonData>("Figures/Hero");
    }

    public void Dispose() => _content.Dispose();

    private static AnimationReferenceAsset Ref(string name) => Resources.Load<AnimationReferenceAsset>("Figures/" + name)!;

    /// <summary>
    /// Name of the animation on track 0, or an empty string when the track holds none.
    /// </summary>
    private string Playing => _figure.AnimationState!.GetCurrent(0)?.Animation.Name ?? "";

    [Fact]
    public void A_played_animation_replaces_track_0_mirrored_and_ends_at_once_or_after_its_duration()
    {
        // Without waitFinish the task ends inside Start, so the graph has passed it before any
        // frame is stepped.
        var quick = new TaskRig("Stage", [new SkeletonAnimationPlay { target = _figure, animationReference = Ref("hop"), flipX = true }]).Start();
        Assert.True(quick.Passed);
        Assert.Equal("hop", Playing);
        Assert.Equal(-1f, _figure.Skeleton!.ScaleX);
        Assert.Equal(1f, _figure.Skeleton.ScaleY);

        var waiting = new TaskRig("Stage2", [new SkeletonAnimationPlay { target = _figure, animationReference = Ref("wave"), loop = true, flipY = true, waitFinish = true }]).Start();
        Assert.Equal("wave", Playing);
        Assert.True(_figure.AnimationState!.GetCurrent(0)!.Loop);
        // This play asks only for flipY, and the X scale is back at 1: a play sets both signs
        // afresh instead of adding to the earlier flip.
        Assert.Equal((1f, -1f), (_figure.Skeleton.ScaleX, _figure.Skeleton.ScaleY));
        // "wave" lasts 0.5 s, which is ten frames: after nine the node still waits, and the tenth
        // lets it go on. Looping does not prolong the wait beyond one duration.
        _content.Host.StepSeconds(0.45f);
        Assert.False(waiting.Passed);
        _content.Host.StepSeconds(0.05f);
        Assert.True(waiting.Passed);
    }

    [Fact]
    public void A_sequence_plays_each_entry_once_for_its_duration_and_skips_empty_entries()
    {
        var sequence = new SpinAnimationSequence
        {
            target = _figure,
            animationAsset =
            [
                new SpinAnimationSequence.AnimationEntry { Asset = Ref("hop") },
                new SpinAnimationSequence.AnimationEntry(),
                new SpinAnimationSequence.AnimationEntry { Asset = Ref("wave"), flipX = true },
            ],
        };
        var start = _content.Host.Engine.Time.GameTime;
        var rig = new TaskRig("Stage", [sequence]).Start();
        var seen = new List<(string Name, double At)>();
        // The limit of 3 s of game time makes a stuck sequence fail the assertions below instead
        // of hanging the test.
        while (!rig.Passed && _content.Host.Engine.Time.GameTime - start < 3)
        {
            // Only a change of name is noted, so an animation that runs over several frames gives
            // one entry, stamped with the time it was first seen.
            if (seen.Count == 0 || seen[^1].Name != Playing)
                seen.Add((Playing, Math.Round(_content.Host.Engine.Time.GameTime - start, 2)));
            _content.Host.Step();
        }

        Assert.Equal(["hop", "wave"], seen.Select(s => s.Name));
        Assert.Equal(0.4, seen[1].At, 2); // hop for 0.3 s, then a frame to skip the empty entry and one to start the next
        Assert.Equal(-1f, _figure.Skeleton!.ScaleX);
        Assert.True(rig.Passed);
        // The index ends one past the last of the three entries, so the empty one is counted too.
        Assert.Equal(3, sequence.index);
    }
}
