/*
 * Tests the geometry a SpriteRenderer produces in its draw modes, and the override of its texture.
 * NewSprite sets up one renderer, the scene draws a frame, and the tests compare index counts and
 * the distinct positions and texture coordinates of the single command. AssertSame absorbs float
 * rounding and repeated corners in those comparisons. One further test checks the limits on Border
 * without drawing.
 */
using System.Numerics;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Rendering;

public sealed class SpriteDrawModeTests : IDisposable
{
    private readonly RenderTestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static SpriteRenderer NewSprite(Sprite sprite, SpriteDrawMode mode, Vector2 size)
    {
        var r = RenderTestScene.Add<SpriteRenderer>("panel");
        r.Sprite = sprite;
        r.DrawMode = mode;
        r.Size = size;
        return r;
    }

    [Fact]
    public void Sliced_keeps_the_borders_at_their_size_and_stretches_the_middle()
    {
        // 100 x 100 texels = 1 x 1 unit, 20-texel borders = 0.2 units, drawn at 3 x 2 units around the centre.
        var sprite = new Sprite(new Texture2D(100, 100)) { Border = new Vector4(20, 20, 20, 20) };
        NewSprite(sprite, SpriteDrawMode.Sliced, new Vector2(3, 2));

        var frame = _scene.Draw();

        var command = Assert.Single(frame.Commands);
        // Three columns by three rows give nine quads of six indices each.
        Assert.Equal(9 * 6, command.IndexCount);
        var used = RenderTestScene.UsedVertices(frame, command);
        // The width of 3 reaches from -1.5 to 1.5, and a border of 0.2 puts the inner edges at 1.3
        // either side. The U values stay at 20 and 80 of 100 texels, so only the middle is
        // stretched.
        AssertSame([-1.5f, -1.3f, 1.3f, 1.5f], used.Select(v => v.Position.X));
        AssertSame([-1f, -0.8f, 0.8f, 1f], used.Select(v => v.Position.Y));
        AssertSame([0f, 0.2f, 0.8f, 1f], used.Select(v => v.Uv.X));
        var bottomLeft = used.Single(v => v.Position.X == -1.5f && v.Position.Y == -1f);
        // V runs downwards from the top of the picture, so the lowest vertices have V = 1.
        Assert.Equal(new Vector2(0, 1), bottomLeft.Uv); // the bottom row of the picture
    }

    [Fact]
    public void Sliced_borders_wider_than_the_draw_size_shrink_and_empty_middles_are_skipped()
    {
        // Left 0.3 plus right 0.1 units is twice the draw width of 0.2, so both are halved to 0.15
        // and 0.05. They meet at -0.1 + 0.15 = 0.05, leaving no middle.
        var sprite = new Sprite(new Texture2D(100, 100)) { Border = new Vector4(30, 0, 10, 0) };
        NewSprite(sprite, SpriteDrawMode.Sliced, new Vector2(0.2f, 1));

        var frame = _scene.Draw();

        var command = Assert.Single(frame.Commands);
        Assert.Equal(2 * 6, command.IndexCount); // left and right columns, no middle, one row
        AssertSame([-0.1f, 0.05f, 0.1f], RenderTestScene.UsedVertices(frame, command).Select(v => v.Position.X));
    }

    [Fact]
    public void Tiled_repeats_the_sprite_and_cuts_the_last_tile()
    {
        // With the pivot at zero the tiles start at x = 0 and end at 1, 2 and 2.5. The third is
        // cut in half, so its right edge reads U = 0.5.
        var sprite = new Sprite(new Texture2D(100, 100), pivot: Vector2.Zero);
        NewSprite(sprite, SpriteDrawMode.Tiled, new Vector2(2.5f, 1));

        var frame = _scene.Draw();

        var command = Assert.Single(frame.Commands);
        Assert.Equal(3 * 6, command.IndexCount);
        // The filter also lets through the second tile's right edge at x = 2, hence a search for
        // one vertex below.
        var last = RenderTestScene.UsedVertices(frame, command).Where(v => v.Position.X >= 2f).ToArray();
        Assert.Contains(last, v => v.Position.X == 2.5f && MathF.Abs(v.Uv.X - 0.5f) < 1e-5f);
    }

    [Fact]
    public void The_property_block_texture_replaces_the_sprite_texture()
    {
        // Simple mode ignores Size: the sprite is still drawn though it is zero.
        var r = NewSprite(new Sprite(new Texture2D(10, 10)), SpriteDrawMode.Simple, Vector2.Zero);
        var copy = new Texture2D(10, 10);
        var block = new MaterialPropertyBlock();
        // The block is filled from the renderer, changed and handed back. Setting the texture
        // takes effect only with SetPropertyBlock.
        r.GetPropertyBlock(block);
        block.SetTexture(Material.MainTexture, copy);
        r.SetPropertyBlock(block);

        var state = Assert.Single(_scene.Draw().Commands).State;

        Assert.Same(copy, state.Texture);
        Assert.NotSame(block, state.Properties); // the renderer keeps its own copy
        Assert.Same(copy, state.Properties!.GetTexture(Material.MainTexture));
    }

    [Fact]
    public void Sprite_borders_must_fit_the_sprite()
    {
        var texture = new Texture2D(10, 10);
        // Each border of 6 would fit in 10 texels alone, but left and right together need 12.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture) { Border = new Vector4(6, 0, 6, 0) });
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture) { Border = new Vector4(-1, 0, 0, 0) });
    }

    /// <summary>
    /// Reduces the values to a sorted set rounded to four decimals, so expected values must be
    /// given in ascending order and without repeats. Rounding hides differences such as -1.5 + 0.2
    /// against -1.3.
    /// </summary>
    private static void AssertSame(float[] expected, IEnumerable<float> actual)
    {
        var distinct = actual.Select(a => MathF.Round(a, 4)).Distinct().Order().ToArray();
        Assert.Equal(expected.Select(e => MathF.Round(e, 4)), distinct);
    }
}
