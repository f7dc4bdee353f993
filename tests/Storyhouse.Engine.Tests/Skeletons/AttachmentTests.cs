/*
 * Checks how attachments are replaced, cloned onto regions of a second atlas, found through skins,
 * drawn and kept loaded. The constructor writes a skin atlas and a two-slot skeleton into a
 * temporary content folder, and the tests start from those two loaded resources. Tests of
 * attachments alone build a bare Skeleton, while those of drawing and unloading put a figure in
 * the scene and step the host. The expected sizes are the pixel sizes times the data's scale of
 * 0.01.
 */
using System.Numerics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Skeletons;

namespace Storyhouse.Engine.Tests.Skeletons;

/// <summary>What a dresser needs: slots by name, attachments read and replaced, made from regions and cloned onto them.</summary>
public sealed class AttachmentTests : IDisposable
{
    private readonly SkeletonContent _content;
    private readonly SkeletonData _data;
    /// <summary>
    /// Holding this reference does not keep the atlas loaded: UnloadUnusedAssets can still release
    /// it, as the unloading test shows.
    /// </summary>
    private readonly TextureAtlas _skin;

    public AttachmentTests()
    {
        // Naming the parts replaces SkeletonContent's default set, so Parts_Atlas packs just these
        // three pictures.
        _content = new SkeletonContent(("hand", 20, 20, "#F28B82"), ("arm", 100, 20, "#FFC9A8"), ("tail", 100, 20, "#C68B59"));
        // The pictures and the atlas file have to be on disk before Load reads them. The glove
        // goes in under the region name "test_hand", and its 40 by 10 pixels differ from the
        // hand's 20 by 30 size, so a clone that took its size from the region would be noticed.
        _content.WritePicture("Skin/glove.svg", 40, 10, "#7BC47F");
        _content.WritePicture("Skin/clothes000.svg", 2, 2, "#00000000");
        _content.Write("Skin/test_Atlas.atlas", """{ "regions": [ "Skin/clothes000", { "picture": "Skin/glove", "name": "test_hand" } ] }""");
        _skin = _content.Host.Engine.Resources.Load<TextureAtlas>("Skin/test_Atlas")!;
        // "spring" redefines just the hand, under the same attachment name but with the region
        // "arm". The tail is absent there, which lets a test see the fall back to the default
        // skin.
        _data = _content.Load("""
            { "scale": 0.01, "atlases": [ "Parts/Parts_Atlas" ],
              "bones": [ { "name": "root" } ],
              "slots": [ { "name": "hand", "bone": "root", "attachment": "hand" }, { "name": "tail", "bone": "root", "attachment": "tail" } ],
              "skins": { "default": {
                  "hand": { "hand": { "position": [30, 10], "rotation": 90, "size": [20, 30] } },
                  "tail": { "tail": { "type": "mesh", "points": [[0, 0], [100, 0], [100, 20], [0, 20]], "triangles": [0, 1, 2, 0, 2, 3] } } },
                "spring": { "hand": { "hand": { "region": "arm" } } } } }
            """);
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Gives the four world corners as x, y pairs, rounded to four decimals so that two arrays can
    /// be compared exactly in spite of float noise.
    /// </summary>
    private static float[] Corners(RegionAttachment a, Bone bone)
    {
        var c = new float[8];
        a.ComputeWorldVertices(bone, c);
        return c.Select(v => MathF.Round(v, 4)).ToArray();
    }

    /// <summary>
    /// The clone must land on the same corners as the original: its size stays 20 by 30 pixels, or
    /// 0.2 by 0.3 units, although the glove is 40 by 10. Only the texture and its coordinates come
    /// from the new region.
    /// </summary>
    [Fact]
    public void A_clone_onto_another_region_keeps_the_place_and_size_and_takes_the_new_picture()
    {
        var skeleton = new Skeleton(_data);
        var slot = skeleton.FindSlot("hand")!;
        var original = (RegionAttachment)slot.Attachment!;
        var region = _skin.FindRegion("test_hand")!;

        var clone = (RegionAttachment)original.CloneOnto(region);
        slot.Attachment = clone;

        Assert.Same(clone, skeleton.FindSlot("hand")!.Attachment);
        Assert.Equal(Corners(original, slot.Bone), Corners(clone, slot.Bone));
        Assert.Equal((0.2f, 0.3f), (MathF.Round(clone.Width, 4), MathF.Round(clone.Height, 4)));
        Assert.Same(region.Texture, clone.Region.Texture);
        Span<Vector2> uvs = stackalloc Vector2[4];
        clone.GetUvs(uvs);
        // The first corner takes the region's left edge and its V2 edge, which pins the order in
        // which corners and texture coordinates are paired.
        Assert.Equal(new Vector2(region.U, region.V2), uvs[0]);
        Assert.Same(_data.DefaultSkin!.GetAttachment(slot.Data.Index, "hand"), original); // the shared one is untouched
    }

    /// <summary>
    /// With no original to copy a placement from, the size comes from the picture: 40 by 10 pixels
    /// at 0.01 is 0.4 by 0.1 units, with position and rotation at zero.
    /// </summary>
    [Fact]
    public void A_region_attachment_made_from_a_region_has_the_regions_size_at_the_scale()
    {
        var region = _skin.FindRegion("test_hand")!;
        var made = RegionAttachment.FromRegion(region, scale: _data.Scale);
        Assert.Equal("test_hand", made.Name);
        Assert.Equal((0.4f, 0.1f), (MathF.Round(made.Width, 4), MathF.Round(made.Height, 4)));
        Assert.Equal((0f, 0f, 0f), (made.X, made.Y, made.Rotation));
    }

    [Fact]
    public void A_mesh_cloned_onto_a_region_keeps_its_points_and_triangles_and_spans_the_new_region()
    {
        var skeleton = new Skeleton(_data);
        var slot = skeleton.FindSlot("tail")!;
        var mesh = (MeshAttachment)slot.Attachment!;
        var region = _skin.FindRegion("test_hand")!;
        var clone = (MeshAttachment)mesh.CloneOnto(region);

        var a = new float[8];
        var b = new float[8];
        mesh.ComputeWorldVertices(slot, a);
        clone.ComputeWorldVertices(slot, b);
        Assert.Equal(a, b);
        Assert.Equal(mesh.Triangles.ToArray(), clone.Triangles.ToArray());
        // Point 2 is (100, 20), the far corner of the 100 by 20 picture, so its coordinates must
        // be the far corner of the new region.
        Assert.Equal(new Vector2(region.U2, region.V2), clone.Uvs[2]);
    }

    [Fact]
    public void Skins_and_the_blank_region_are_found_by_name_and_a_skin_change_shows_its_attachments()
    {
        Assert.Equal(["clothes000", "test_hand"], _skin.Regions.Select(r => r.Name));
        Assert.Null(_skin.FindRegion("test_foot"));

        var skeleton = new Skeleton(_data);
        Assert.True(skeleton.SetSkin("spring"));
        // The attachment is still keyed as "hand" in the skin; it is its region that tells the two
        // skins apart.
        Assert.Equal("arm", skeleton.FindSlot("hand")!.Attachment!.Region.Name);
        Assert.Equal("tail", skeleton.FindSlot("tail")!.Attachment!.Region.Name); // from the default skin
        // An unknown skin is reported by a false result, not by an exception.
        Assert.False(skeleton.SetSkin("winter"));
        Assert.True(skeleton.SetAttachment("hand", null));
        Assert.Null(skeleton.FindSlot("hand")!.Attachment);
    }

    [Fact]
    public void The_renderer_raises_its_rebuild_event_for_every_new_skeleton_and_is_valid_only_with_one()
    {
        var go = new Engine.Core.GameObject("Figure");
        var renderer = go.AddComponent<SkeletonRenderer>();
        var rebuilt = 0;
        renderer.Rebuilt += _ => rebuilt++;
        Assert.False(renderer.IsValid);

        renderer.SkeletonData = _data;
        Assert.True(renderer.IsValid);
        Assert.Equal(1, rebuilt);
        var first = renderer.Skeleton;
        // Emptying the slot marks the first skeleton. The new skin name then builds another
        // skeleton, so this change is lost and the slot shows "arm".
        renderer.Skeleton!.FindSlot("hand")!.Attachment = null;

        renderer.InitialSkinName = "spring";
        Assert.Equal(2, rebuilt);
        Assert.NotSame(first, renderer.Skeleton);
        Assert.Equal("arm", renderer.Skeleton!.FindSlot("hand")!.Attachment!.Region.Name);
    }

    /// <summary>
    /// The figure's slot is what keeps the atlas and its page alive, through the region its clone
    /// shows. Once the figure is destroyed and a frame has run, the next unload releases the atlas.
    /// </summary>
    [Fact]
    public void A_skin_atlas_a_figure_is_dressed_from_stays_loaded_until_nothing_shows_it()
    {
        var figure = _content.Figure(_data);
        var slot = figure.Skeleton!.FindSlot("hand")!;
        slot.Attachment = slot.Attachment!.CloneOnto(_skin.FindRegion("test_hand")!);

        _content.Host.Engine.Resources.UnloadUnusedAssets();
        Assert.False(_skin.IsReleased);
        Assert.False(_skin.Pages[0].IsReleased);

        Engine.Core.EngineObject.Destroy(figure.GameObject);
        _content.Host.Step();
        _content.Host.Engine.Resources.UnloadUnusedAssets();
        Assert.True(_skin.IsReleased);
        _content.Host.Log.Clear();
    }

    /// <summary>
    /// Both slots start on the one Parts page and share a command. Moving the hand to the skin page
    /// gives two, in slot order: the hand's page first, then the tail's. The vertex count stays at
    /// 8, four for the hand's rectangle and four for the tail's mesh points.
    /// </summary>
    [Fact]
    public void Slots_on_one_page_draw_as_one_command_and_a_slot_from_another_page_splits_the_mesh()
    {
        var figure = _content.Figure(_data);
        _content.Host.Step();
        Assert.Single(_content.Host.LastFrame.Commands, c => c.Source == figure);

        var slot = figure.Skeleton!.FindSlot("hand")!;
        slot.Attachment = slot.Attachment!.CloneOnto(_skin.FindRegion("test_hand")!);
        _content.Host.Step();
        var draws = _content.Host.LastFrame.Commands.Where(c => c.Source == figure).ToArray();
        Assert.Equal(2, draws.Length);
        Assert.Equal([_skin.Pages[0], _data.Atlases[0].Pages[0]], draws.Select(d => (Texture2D)d.State.Texture!));
        Assert.Equal(8, figure.MeshVertexCount);
    }
}
