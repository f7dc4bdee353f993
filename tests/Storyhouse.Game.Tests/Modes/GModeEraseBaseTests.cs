/*
 * Tests the brush that the erase modes share, through GModeEraseDrag, which starts with the
 * picture shown and wipes it, and GModeEraseRoll, which starts hidden and reveals it. CheckPoint
 * takes a world point, changes the alpha of texels in a working copy (showTexture), adds them to
 * nowCount and, at the finish rate, ends the mode. Most tests call CheckPoint directly instead of
 * moving a finger, so that the brush's centre is exact. Expected texels are worked out by a plain
 * loop in the test, and uploads are read from the scene's device after a step.
 */
using System.Numerics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Game.Modes;

namespace Storyhouse.Game.Tests.Modes;

public sealed class GModeEraseBaseTests : IDisposable
{
    private readonly ModeScene _scene = new();

    public void Dispose() => _scene.Dispose();

    // 1000 opaque texels, each with transparent neighbours: a brush of radius 1 on a texel's centre takes exactly that texel.
    private static Texture2D Dotted() =>
        ModeScene.Texture(100, 40, (x, y) => x % 2 == 0 && y % 2 == 0 ? ModeScene.Ink : Rgba32.Transparent);

    /// <summary>
    /// Lists the 50 by 20 even positions that Dotted fills, row by row; the two patterns must stay
    /// in step, or strokes would land on transparent texels.
    /// </summary>
    private static IEnumerable<(int X, int Y)> Dots() =>
        Enumerable.Range(0, 20).SelectMany(y => Enumerable.Range(0, 50).Select(x => (x * 2, y * 2)));

    [Fact]
    public void The_finish_rate_is_reached_once_on_the_900th_of_1000_texels_and_only_shown_texels_count()
    {
        var mode = _scene.Picture<GModeEraseDrag>("Dirt", Dotted());
        mode.m_BrushSize = 1;
        var ends = 0;
        mode.OnEraserEndEvent += () => ends++;
        _scene.Begin(mode);
        // Only the 1000 opaque texels count, not all 4000 of the picture.
        Assert.Equal(1000, mode.maxCount);

        var dots = Dots().ToArray();
        // 899 of 1000 is 89.9 percent, just short of the finish. The test sets no finish rate, so
        // it also holds the mode's own value at 90.
        foreach (var (x, y) in dots.Take(899))
            mode.CheckPoint(ModeScene.TexelCentre(mode, x, y));
        mode.CheckPoint(ModeScene.TexelCentre(mode, dots[0].X, dots[0].Y)); // already erased: no count
        mode.CheckPoint(ModeScene.TexelCentre(mode, 1, 1)); // a transparent texel: nothing to do

        Assert.Equal(899, mode.nowCount);
        Assert.Equal(89.9f, mode.nowRate);
        Assert.True(mode.Enabled);
        Assert.True(mode.GameObject.ActiveSelf);
        Assert.Empty(_scene.Reports);

        mode.CheckPoint(ModeScene.TexelCentre(mode, dots[899].X, dots[899].Y));
        // The last 100 texels are brushed after the end and must add nothing: the count stays 900,
        // with one report and one event.
        foreach (var (x, y) in dots.Skip(900))
            mode.CheckPoint(ModeScene.TexelCentre(mode, x, y));

        Assert.Equal([""], _scene.Reports);
        Assert.Equal(1, ends);
        Assert.True(mode.isEndEraser);
        Assert.Equal(900, mode.nowCount);
        Assert.False(mode.GameObject.ActiveSelf); // what was left vanishes with the picture
        Assert.False(mode.Enabled);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]     // centre in the corner texel: only the quarter inside erases
    [InlineData(63.5f, 20f)]     // on the right-hand rim
    [InlineData(30f, 39.9f)]     // just under the top edge
    [InlineData(0f, 20f)]        // on the left edge: the centre is not inside, nothing erases
    [InlineData(-3f, 20f)]       // outside
    [InlineData(70f, -5f)]       // outside, below and right
    public void A_brush_at_the_border_erases_only_the_texels_inside_and_uploads_only_them(float u, float v)
    {
        // Placed away from the origin, so that a brush which forgot to convert world to local
        // coordinates would miss.
        var mode = _scene.Picture<GModeEraseDrag>("Fog", ModeScene.Texture(64, 40, (_, _) => ModeScene.Ink), new Vector2(1f, -2f));
        mode.m_BrushSize = 10;
        _scene.Begin(mode);
        _scene.Host.Step(); // the device loads the working copy whole on its first draw

        // u and v are texels from the lower left corner. The picture is centred with 100 texels to
        // a unit, so u 63.5 becomes (63.5 - 32) / 100 = 0.315.
        mode.CheckPoint(mode.Transform.TransformPoint(new Vector3((u - 32f) / 100f, (v - 20f) / 100f, 0f)));
        _scene.Host.Step();

        var inside = u > 0f && u < 64f && v > 0f && v < 40f;
        var expected = 0;
        var (minX, maxX, minY, maxY) = (int.MaxValue, -1, int.MaxValue, -1);
        for (var y = 0; y < 40; y++)
            for (var x = 0; x < 64; x++)
            {
                // A texel belongs to the brush when its centre lies within the radius, rim
                // included. For u and v of 0.5, texel (10, 0) is exactly 10 away and is erased,
                // while (11, 0) is not.
                if (!inside || (x + 0.5f - u) * (x + 0.5f - u) + (y + 0.5f - v) * (y + 0.5f - v) > 100f)
                    continue;
                expected++;
                (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
            }
        Assert.Equal(expected, mode.nowCount);
        Assert.Equal(64 * 40 - expected, ModeScene.Showing(mode));
        // The test counts rows from the bottom, upload rectangles from the top. With u and v of
        // 0.5, maxY is 10, so the rectangle starts at row 40 - 1 - 10 = 29 and is 11 high.
        var uploads = _scene.Device.LastUploads.Where(a => a.Texture == mode.showTexture).Select(a => a.Rect).ToArray();
        // When nothing is erased the bounds still hold their starting values and describe no
        // rectangle; the mode must then upload nothing.
        if (expected == 0)
            Assert.Empty(uploads);
        else
            Assert.Equal([new RectInt(minX, 40 - 1 - maxY, maxX - minX + 1, maxY - minY + 1)], uploads);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Overlapping_steps_on_a_patchy_picture_change_exactly_the_shown_texels_under_the_brush(bool hidden)
    {
        // Holes and texels in an uneven pattern, so that every run of eight texels mixes both.
        var source = ModeScene.Texture(97, 61, (x, y) => (x * 7 + y * 13) % 5 < 3 ? new Rgba32((byte)x, (byte)y, 9, (byte)(1 + (x + y) % 250)) : Rgba32.Transparent);
        // Both modes run over the same strokes, since erasing and revealing must pick the same
        // texels and differ only in what becomes of them.
        var mode = hidden ? (GModeEraseBase)_scene.Picture<GModeEraseRoll>("Room", source) : _scene.Picture<GModeEraseDrag>("Dirt", source);
        mode.m_BrushSize = 13;
        var brushed = new bool[97, 61];
        // The first three circles overlap; the fourth runs over the right and top edges, the fifth
        // over the left and bottom ones.
        var centres = new[] { (20.3f, 30.7f), (29.9f, 33.1f), (40f, 28f), (90.5f, 55.2f), (3.2f, 4.9f) };
        foreach (var (u, v) in centres)
        {
            var before = mode.nowCount;
            mode.CheckPoint(mode.Transform.TransformPoint(new Vector3((u - 48.5f) / 100f, (v - 30.5f) / 100f, 0f)));
            var (minX, maxX, minY, maxY, fresh) = (int.MaxValue, -1, int.MaxValue, -1, 0);
            for (var y = 0; y < 61; y++)
                for (var x = 0; x < 97; x++)
                {
                    // Any alpha above 0 counts as shown. The pattern's filled texels go down to
                    // alpha 1, so a threshold such as half opacity would fail here.
                    var shown = source.GetPixel(x, 60 - y).A != 0;
                    if (!shown || brushed[x, y] || (x + 0.5f - u) * (x + 0.5f - u) + (y + 0.5f - v) * (y + 0.5f - v) > 13f * 13f)
                        continue;
                    // Remembers texels across strokes, so that an overlap is not expected to count
                    // twice.
                    brushed[x, y] = true;
                    fresh++;
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                }
            Assert.Equal(fresh, mode.nowCount - before);
            // The rectangle encloses only the texels this stroke changed, not the whole circle or
            // those taken by earlier strokes.
            Assert.Equal(new RectInt(minX, 60 - maxY, maxX - minX + 1, maxY - minY + 1), mode.LastChangedRect);
        }
        for (var y = 0; y < 61; y++)
            for (var x = 0; x < 97; x++)
            {
                var was = source.GetPixel(x, 60 - y);
                // The source shows where a hidden picture was brushed or a shown one was not.
                // Elsewhere only alpha drops to 0 and the colour must survive.
                var expected = hidden == brushed[x, y] ? was : was with { A = 0 };
                Assert.Equal(expected, mode.showTexture!.GetPixel(x, 60 - y));
            }
    }

    [Fact]
    public void A_brush_step_uploads_its_rectangle_and_a_frame_of_steps_goes_up_as_one_rectangle()
    {
        var mode = _scene.Picture<GModeEraseDrag>("Dust", ModeScene.Texture(512, 512, (_, _) => ModeScene.Ink));
        _scene.Begin(mode);
        _scene.Host.Step();
        // The first draw loads the whole texture, so it is stepped through here and kept out of
        // the later measurements.
        Assert.Equal(new RectInt(0, 0, 512, 512), Assert.Single(_scene.Device.LastUploads).Rect);

        mode.CheckPoint(Vector3.Zero);
        _scene.Host.Step();
        var one = Assert.Single(_scene.Device.LastUploads).Rect;
        // The centre is at 256, so texel 206, whose centre is 49.5 away, is inside and 205, at
        // 50.5, is not; that leaves 206 to 305 on each axis.
        Assert.Equal(new RectInt(206, 206, 100, 100), one); // radius 50 around the centre, not 512 x 512

        var steps = new List<RectInt>();
        for (var i = 1; i <= 10; i++)
        {
            // Each step moves 12 texels, less than the radius, so the circles overlap and a step's
            // LastChangedRect covers just its fresh part.
            mode.CheckPoint(new Vector3(i * 0.12f, 0f, 0f)); // the sub-steps of one finger step
            steps.Add(mode.LastChangedRect);
        }
        _scene.Host.Step();
        var merged = Assert.Single(_scene.Device.LastUploads).Rect;
        var x = steps.Min(r => r.X);
        var y = steps.Min(r => r.Y);
        Assert.Equal(new RectInt(x, y, steps.Max(r => r.XMax) - x, steps.Max(r => r.YMax) - y), merged);
        // The centres run from texel 268 to 376, so the merged strip is at most about 164 by 100
        // texels, some 16,400 against a limit of 32,768.
        Assert.True(merged.Width * merged.Height < 512 * 512 / 8);
    }

    [Fact]
    public void A_hidden_picture_is_revealed_by_the_brush_and_shown_whole_at_the_finish_rate()
    {
        var texture = ModeScene.Texture(100, 100, (x, _) => x < 50 ? ModeScene.Ink : Rgba32.Transparent);
        var roll = _scene.Picture<GModeEraseRoll>("Room", texture);
        roll.m_FinishRate = 50;
        var renderer = roll.GetComponent<SpriteRenderer>()!;
        _scene.Begin(roll);
        _scene.Host.Step();

        Assert.False(roll.DefaultShow);
        // Only the drawn left half counts, 50 by 100 texels. The finish rate of 50 is therefore a
        // share of 5000, not of the full 10,000.
        Assert.Equal(5000, roll.maxCount);
        Assert.Equal(0, ModeScene.Showing(roll));
        Assert.Same(roll.showTexture, DrawnTexture(renderer));

        roll.CheckPoint(new Vector3(-0.25f, 0f, 0f)); // the left, drawn half
        Assert.Equal(ModeScene.Ink, roll.showTexture!.GetPixel(25, 50));
        Assert.Equal(Rgba32.Transparent, roll.showTexture.GetPixel(75, 50)); // nothing to reveal on the right
        var revealed = roll.nowCount;
        Assert.True(revealed > 0);
        roll.CheckPoint(new Vector3(-0.25f, 0f, 0f));
        Assert.Equal(revealed, roll.nowCount); // revealed texels count once

        // Strokes climb the drawn half from texel row 5 in steps of 10. However far past the rate
        // they go, there must be a single report.
        for (var y = -0.45f; y <= 0.45f; y += 0.1f)
            roll.CheckPoint(new Vector3(-0.25f, y, 0f));
        Assert.Equal([""], _scene.Reports);
        Assert.True(roll.GameObject.ActiveSelf); // a revealed picture stays
        Assert.Same(texture, DrawnTexture(renderer)); // drawn whole from its source
    }

    /// <summary>
    /// Mirroring maps column 10 to 99 - 10 = 89 and row 30 to 39 - 30 = 9, on the flipped axis
    /// only.
    /// </summary>
    [Theory]
    [InlineData(false, false, 10, 30)]
    [InlineData(true, false, 89, 30)]
    [InlineData(false, true, 10, 9)]
    public void A_mirrored_picture_is_erased_where_it_is_drawn_under_the_brush(bool flipX, bool flipY, int texelX, int texelYFromBottom)
    {
        var mode = _scene.Picture<GModeEraseDrag>("Sign", ModeScene.Texture(100, 40, (_, _) => ModeScene.Ink));
        var renderer = mode.GetComponent<SpriteRenderer>()!;
        (renderer.FlipX, renderer.FlipY) = (flipX, flipY);
        // A small radius keeps the stroke from covering both a texel and its mirror image, which
        // would let a brush that ignores flipping pass.
        mode.m_BrushSize = 3;

        // x gives -0.395 * 100 + 50 = 10.5 and y gives 0.105 * 100 + 20 = 30.5, the centre of that
        // texel.
        mode.CheckPoint(new Vector3(-0.395f, 0.105f, 0f)); // over texel (10, 30) as drawn unmirrored

        Assert.Equal(0, mode.showTexture!.GetPixel(texelX, 40 - 1 - texelYFromBottom).A);
    }

    [Fact]
    public void A_mode_without_a_picture_says_so_and_its_brush_does_nothing()
    {
        var go = new Storyhouse.Engine.Core.GameObject("Nothing");
        // Announced before the mode is added, so that the complaint is already expected when the
        // component comes to life.
        _scene.Host.ExpectError("no sprite renderer or sprite mask");
        var mode = go.AddComponent<GModeEraseDrag>();
        mode.CheckPoint(Vector3.Zero);
        Assert.Null(mode.showTexture);
        Assert.Equal(0, mode.nowCount);
    }

    [Fact]
    public void A_sprite_mask_is_shaped_by_the_brush_when_there_is_no_sprite_renderer()
    {
        var go = new Storyhouse.Engine.Core.GameObject("Window");
        var mask = go.AddComponent<SpriteMask>();
        // The mask has its sprite before the mode is added, so the mode can find a picture
        // although there is no SpriteRenderer.
        mask.Sprite = new Sprite(ModeScene.Texture(100, 100, (_, _) => ModeScene.Ink));
        var mode = go.AddComponent<GModeEraseDrag>();
        _scene.Begin(mode);

        mode.CheckPoint(Vector3.Zero);

        Assert.Same(mask, mode.targetMask);
        // An erased texel keeps the ink's red, green and blue and loses only its alpha, so plain
        // Rgba32.Transparent would not do as the expected value.
        Assert.Equal(Rgba32.Transparent with { R = ModeScene.Ink.R, G = ModeScene.Ink.G, B = ModeScene.Ink.B }, mode.showTexture!.GetPixel(50, 50));
        var block = new MaterialPropertyBlock();
        mask.GetPropertyBlock(block);
        Assert.Same(mode.showTexture, block.GetTexture(Material.MainTexture));
    }

    /// <summary>
    /// Reads the main texture from the renderer's property block, which is where the mode puts its
    /// working copy; the sprite's own texture would not show the switch.
    /// </summary>
    private static Texture? DrawnTexture(SpriteRenderer renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetTexture(Material.MainTexture);
    }
}
