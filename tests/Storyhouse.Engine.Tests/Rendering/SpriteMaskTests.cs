/*
 * Tests when sprite masks are written to and erased from the stencil, relative to the sprites that
 * test them. NewSprite and NewMask fill the scene, and Sequence draws one frame and turns its
 * commands into strings whose order is the draw order. The tests cover masks with and without a
 * sorting range, and the cases in which a mask is left out. Stencil states are read from the
 * commands; no pixels are examined.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Rendering;

public sealed class SpriteMaskTests : IDisposable
{
    private readonly RenderTestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static SpriteRenderer NewSprite(string name, int order, SpriteMaskInteraction interaction)
    {
        var r = RenderTestScene.Add<SpriteRenderer>(name);
        r.Sprite = new Sprite(new Texture2D(10, 10));
        r.SortingOrder = order;
        r.MaskInteraction = interaction;
        return r;
    }

    /// <summary>
    /// The mask sprite of 20 x 20 texels is 0.2 units wide, centred on its object.
    /// </summary>
    private static SpriteMask NewMask(string name)
    {
        var m = RenderTestScene.Add<SpriteMask>(name);
        m.Sprite = new Sprite(new Texture2D(20, 20));
        return m;
    }

    /// <summary>The frame as "name:stencil" in draw order.</summary>
    private string[] Sequence() =>
        _scene.Draw().Commands.Select(c => $"{((Component)c.Source!).Name}:{c.State.Stencil}").ToArray();

    [Fact]
    public void A_mask_without_a_range_is_written_before_everything_and_masked_sprites_test_it()
    {
        // This sprite sorts below the others and ignores masks, yet the mask must be written even
        // before it.
        NewSprite("plain", -5, SpriteMaskInteraction.None);
        NewSprite("inside", 0, SpriteMaskInteraction.VisibleInsideMask);
        NewSprite("outside", 1, SpriteMaskInteraction.VisibleOutsideMask);
        var mask = NewMask("lens");
        mask.SortingOrder = 100; // a mask's own order does not place it

        Assert.Equal(["lens:WriteMask", "plain:None", "inside:VisibleInsideMask", "outside:VisibleOutsideMask"], Sequence());
    }

    [Fact]
    public void A_ranged_mask_enters_after_its_back_bound_and_leaves_after_its_front_bound()
    {
        // The orders lie below, on, between, on and above the bounds 0 and 5. The back bound is
        // exclusive and the front bound inclusive: s0 comes before the write, s5 before the erase,
        // so the mask applies to s3 and s5.
        foreach (var order in new[] { -1, 0, 3, 5, 7 })
            NewSprite($"s{order}", order, SpriteMaskInteraction.VisibleInsideMask);
        var mask = NewMask("lens");
        mask.IsCustomRangeActive = true;
        mask.BackSortingOrder = 0;
        mask.FrontSortingOrder = 5;

        Assert.Equal(
            ["s-1:VisibleInsideMask", "s0:VisibleInsideMask", "lens:WriteMask", "s3:VisibleInsideMask",
             "s5:VisibleInsideMask", "lens:EraseMask", "s7:VisibleInsideMask"],
            Sequence());
    }

    [Fact]
    public void A_range_crossing_sorting_layers_ends_in_the_front_layer()
    {
        // Layers outrank orders. bg at 50 is below the back bound of 60 in the same layer, so it
        // precedes the write. mid sits exactly on the front bound and is included. fg has order
        // -50 but a later layer, so it follows the erase.
        var bg = NewSprite("bg", 50, SpriteMaskInteraction.VisibleInsideMask);
        bg.SortingLayerName = "Background";
        var fg = NewSprite("fg", -50, SpriteMaskInteraction.VisibleInsideMask);
        fg.SortingLayerName = "Foreground";
        NewSprite("mid", 0, SpriteMaskInteraction.VisibleInsideMask);
        var mask = NewMask("lens");
        mask.IsCustomRangeActive = true;
        mask.BackSortingLayerName = "Background";
        mask.BackSortingOrder = 60;
        mask.FrontSortingLayerName = "Default";
        mask.FrontSortingOrder = 0;

        Assert.Equal(["bg:VisibleInsideMask", "lens:WriteMask", "mid:VisibleInsideMask", "lens:EraseMask", "fg:VisibleInsideMask"], Sequence());
    }

    [Fact]
    public void Masks_are_not_written_when_no_sprite_of_the_camera_tests_them()
    {
        // The only sprite has no mask interaction, so writing the stencil would have no effect and
        // the mask command is dropped.
        NewSprite("plain", 0, SpriteMaskInteraction.None);
        NewMask("lens");

        Assert.Equal(["plain:None"], Sequence());
    }

    [Fact]
    public void A_mask_on_a_layer_the_camera_skips_or_without_a_sprite_writes_nothing()
    {
        // This sprite tests masks, so the need for them is there; the two masks are missing only
        // because of their layer and their empty sprite.
        NewSprite("inside", 0, SpriteMaskInteraction.VisibleInsideMask);
        var hidden = NewMask("hidden");
        hidden.GameObject.Layer = Layers.UI;
        _scene.Camera.CullingMask = ~(1 << Layers.UI);
        NewMask("empty").Sprite = null;

        Assert.Equal(["inside:VisibleInsideMask"], Sequence());
    }

    [Fact]
    public void The_mask_quad_carries_its_cutoff_and_its_property_block_texture()
    {
        NewSprite("inside", 0, SpriteMaskInteraction.VisibleInsideMask);
        var mask = NewMask("lens");
        mask.AlphaCutoff = 0.4f;
        mask.Transform.Position = new Vector3(1, 2, 0);
        // This texture differs from the one in the mask's sprite, so the check by reference below
        // shows that the property block wins.
        var erased = new Texture2D(20, 20);
        var block = new MaterialPropertyBlock();
        block.SetTexture(Material.MainTexture, erased);
        mask.SetPropertyBlock(block);

        var frame = _scene.Draw();

        // An unranged mask is written before the sprites, so its command is the first.
        var write = frame.Commands[0];
        Assert.Equal(StencilMode.WriteMask, write.State.Stencil);
        Assert.Equal(0.4f, write.State.AlphaCutoff);
        Assert.Same(erased, write.State.Texture);
        // The first vertex is the bottom left: half of 0.2 units taken from (1, 2) gives (0.9,
        // 1.9).
        Assert.Equal(new Vector3(0.9f, 1.9f, 0), frame.Vertices[write.VertexStart].Position);
    }
}
