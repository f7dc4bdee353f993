/*
 * Checks that separately written art files agree with one another: skin atlases with the heroine's
 * slots, animation reference assets with the clips in the skeletons, and effects with their
 * materials. Assets are loaded from the real content through a HeadlessHost, and Load turns a
 * missing one into an error naming its type and path. Some tests only compare data, while others
 * instantiate a prefab and step the host to watch it play. The atlas "cloth01" is the reference
 * against which the skins are measured.
 */
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Particles;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Skeletons;

namespace Storyhouse.Game.Tests.Content;

/// <summary>The figures, skin atlases and effects in content fit together the way the game dresses and plays them.</summary>
public sealed class FigureContentTests : IDisposable
{
    private static readonly string[] s_levelAnimations = ["idle", "walk", "happy", "sad", "surprised", "talk"];

    /// <summary>
    /// Each step advances the game by 0.05 seconds, so one second of play takes twenty steps.
    /// </summary>
    private readonly HeadlessHost _host = new(frameDelta: 0.05f);

    public void Dispose() => _host.Dispose();

    private T Load<T>(string path) where T : Engine.Resources.Asset =>
        _host.Engine.Resources.Load<T>(path) ?? throw new InvalidOperationException($"no {typeof(T).Name} '{path}' in content");

    /// <summary>
    /// Takes what follows the last underscore: "cloth01_hairBack" gives "hairBack". Without an
    /// underscore LastIndexOf is -1, the slice starts at 0 and the whole name comes back.
    /// </summary>
    private static string SlotOf(string region) => region[(region.LastIndexOf('_') + 1)..];

    /// <summary>
    /// Keys come from the file names, "cloth01_Atlas.atlas" giving "cloth01", so a skin dropped
    /// into the folder is tested without being listed here. Sorting makes the order independent of
    /// the file system.
    /// </summary>
    private IEnumerable<string> SkinKeys() =>
        Directory.GetFiles(Path.Combine(_host.Engine.Resources.Root, "Skin"), "*_Atlas.atlas")
            .Select(f => Path.GetFileName(f)[..^"_Atlas.atlas".Length]).Order(StringComparer.Ordinal);

    [Fact]
    public void The_reference_atlas_lists_every_clothing_slot_of_the_heroine_each_with_a_setup_picture()
    {
        var heroine = Load<SkeletonData>("Figures/Heroine/Heroine");
        var reference = Load<TextureAtlas>("Skin/cloth01_Atlas");
        Assert.NotNull(reference.FindRegion("clothes000"));
        // The region "clothes000" must exist in an atlas but dresses no slot, so it is left out
        // wherever slots are compared.
        var slots = reference.Regions.Where(r => r.Name != "clothes000").Select(r => SlotOf(r.Name)).ToArray();

        // Only the found slots are sorted, so the expected names have to be written in sorted
        // order.
        Assert.Equal(["accessory", "bottom", "hair", "hairBack", "legwearL", "legwearR", "shoeL", "shoeR", "sleeveL", "sleeveR", "top"], slots.Order());
        // A new skeleton stands in its setup pose, so an attachment found here is the slot's setup
        // picture.
        var skeleton = new Skeleton(heroine);
        foreach (var slot in slots)
            Assert.NotNull(skeleton.FindSlot(slot)?.Attachment);
    }

    [Fact]
    public void Every_skin_atlas_dresses_only_heroine_slots_with_pictures_the_size_of_the_reference_ones()
    {
        var heroine = Load<SkeletonData>("Figures/Heroine/Heroine");
        var reference = Load<TextureAtlas>("Skin/cloth01_Atlas");
        var keys = SkinKeys().ToArray();
        Assert.Contains("cloth01", keys);
        // With the reference alone, the loop below would only compare it with itself.
        Assert.True(keys.Length >= 2, "at least one skin besides the reference");
        foreach (var key in keys)
        {
            var atlas = Load<TextureAtlas>($"Skin/{key}_Atlas");
            Assert.NotNull(atlas.FindRegion("clothes000"));
            foreach (var region in atlas.Regions.Where(r => r.Name != "clothes000"))
            {
                Assert.StartsWith(key + "_", region.Name);
                Assert.NotNull(heroine.FindSlot(SlotOf(region.Name)));
                // The same slot in the reference, so "top" of any skin is measured against
                // "cloth01_top". A skin may leave slots out, but a slot that the reference lacks
                // fails here.
                var match = reference.FindRegion("cloth01_" + SlotOf(region.Name))!;
                Assert.True((match.Width, match.Height) == (region.Width, region.Height), $"{region.Name} is {region.Width}x{region.Height}, the reference {match.Width}x{match.Height}");
            }
        }
    }

    [Theory]
    [InlineData("Figures/Heroine/Heroine", "idle,walk,happy,sad,surprised,talk,wave")]
    [InlineData("Figures/Visitor11/Visitor11", "idle,walk,happy,talk")]
    [InlineData("Figures/Pet_1_Cat/Pet_1_Cat", "idle,walk,happy")]
    public void Each_figure_has_its_animations_each_with_a_reference_asset_of_its_duration(string path, string animations)
    {
        var data = Load<SkeletonData>(path);
        // "Figures/Heroine/Heroine" gives "Figures/Heroine"; the reference assets lie in the
        // Animations folder below it.
        var folder = path[..path.LastIndexOf('/')];
        foreach (var name in animations.Split(','))
        {
            var clip = data.FindAnimation(name);
            Assert.True(clip is { Duration: > 0f }, $"{path} has no '{name}'");
            var reference = Load<AnimationReferenceAsset>($"{folder}/Animations/{name}");
            // Must be the very same object, not an equal copy: the reference asset has to resolve
            // to the skeleton loaded above.
            Assert.Same(data, reference.SkeletonData);
            Assert.Equal(clip!.Duration, reference.Duration);
        }
        // Holds for the first row only; the other figures need not have all six level animations.
        if (path.EndsWith("Heroine", StringComparison.Ordinal))
            Assert.All(s_levelAnimations, a => Assert.NotNull(data.FindAnimation(a)));
    }

    [Fact]
    public void The_cats_tail_is_a_mesh_that_bends_with_its_tail_bones()
    {
        var skeleton = new Skeleton(Load<SkeletonData>("Figures/Pet_1_Cat/Pet_1_Cat"));
        var slot = skeleton.FindSlot("tail")!;
        var tail = Assert.IsType<MeshAttachment>(slot.Attachment);
        Assert.True(tail.IsWeighted);
        // Two floats for each vertex, its x and y.
        var before = new float[tail.VertexCount * 2];
        tail.ComputeWorldVertices(slot, before);
        skeleton.FindBone("tail3")!.Rotation += 40f;
        // Turning a bone changes only its local rotation; the vertices follow once the world
        // transforms are recomputed.
        skeleton.UpdateWorldTransform();
        var after = new float[tail.VertexCount * 2];
        tail.ComputeWorldVertices(slot, after);
        Assert.Equal(before[0], after[0], 4); // the base stays on the body
        Assert.NotEqual(before[tail.VertexCount - 1], after[tail.VertexCount - 1]); // the tip swings
    }

    [Fact]
    public void The_wardrobe_preview_waves_once_on_its_action_trigger_and_goes_back_to_idling()
    {
        var preview = EngineObject.Instantiate(Load<Prefab>("Figures/Heroine/HeroinePreview"));
        _host.Step();
        var figure = preview.GetComponent<SkeletonAnimation>()!;
        Assert.Equal("idle", figure.AnimationState!.GetCurrent(0)!.Animation.Name);

        // The trigger only sets a flag on the Animator; the change to "wave" shows after the next
        // step.
        preview.GetComponent<Animator>()!.SetTrigger("action");
        _host.Step();
        Assert.Equal("wave", figure.AnimationState.GetCurrent(0)!.Animation.Name);
        // The clip's own length plus two frames, enough for the single wave to end and idle to
        // take over.
        _host.StepSeconds(figure.SkeletonData!.FindAnimation("wave")!.Duration + 0.1f);
        Assert.Equal("idle", figure.AnimationState.GetCurrent(0)!.Animation.Name);
        // A clip or trigger that did not fit could still leave the right animation playing, so a
        // single log line above Info fails the test.
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level != Engine.Diagnostics.LogLevel.Info);
    }

    [Theory]
    [InlineData("Particles/RoomShow")]
    [InlineData("Particles/WinSparkles")]
    [InlineData("Particles/Dust")]
    [InlineData("Particles/WaterSplash")]
    [InlineData("Particles/Confetti")]
    public void Each_effect_bursts_at_once_and_is_over_within_three_seconds(string path)
    {
        var effect = EngineObject.Instantiate(Load<Prefab>(path));
        var system = effect.GetComponent<ParticleSystem>()!;
        _host.Step();
        // Particles are summed over the whole prefab, so a root system that leaves the burst to
        // its children also passes. One step must be enough for it to start.
        Assert.True(effect.GetComponentsInChildren<ParticleSystem>().Sum(s => s.ParticleCount) > 0);
        Assert.All(effect.GetComponentsInChildren<ParticleSystem>(), s => Assert.NotNull(s.GetComponent<ParticleSystemRenderer>()?.SharedMaterial));
        // RoomShow is held to a shorter time than the other effects, two seconds where they have
        // three.
        _host.StepSeconds(path.EndsWith("RoomShow", StringComparison.Ordinal) ? 2f : 3f);
        Assert.False(system.IsAlive());
    }
}
