/*
 * Checks what images, text and canvases hand to the renderer. Some tests call GetMesh on an image
 * and measure the result in local units, with no frame rendered; the others call Host.Step and
 * read draw commands, clips and vertex colours from the last pass of Host.LastFrame, where
 * positions are screen pixels. Area and MakeFilled serve the fill tests, which compare the covered
 * area with the share that the fill amount should leave.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.UI;

namespace Storyhouse.Engine.Tests.UI;


public sealed class DrawingTests : UiScene
{
    private static Sprite MakeSprite(int w = 100, int h = 50) => new(new Texture2D(w, h));

    /// <summary>
    /// Sums the triangles' areas, three indices at a time. The absolute value makes winding
    /// irrelevant, so clockwise and counter-clockwise triangles do not cancel; overlapping ones
    /// would count twice, and an empty mesh gives 0.
    /// </summary>
    private static float Area(VertexHelper mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var area = 0f;
        for (var i = 0; i < idx.Count; i += 3)
        {
            var a = v[idx[i]].Position;
            var b = v[idx[i + 1]].Position;
            var c = v[idx[i + 2]].Position;
            // Half the cross product of two edges: (0, 0), (200, 0), (0, 100) gives 200 x 100 / 2
            // = 10000.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return area;
    }

    /// <summary>
    /// Builds a filled 200 by 100 image centred on the canvas, so a full mesh spans x from -100 to
    /// 100. The origin is a plain number whose meaning depends on the fill method.
    /// </summary>
    private Image MakeFilled(Image.FillMethodType method, int origin, float amount, bool clockwise = true)
    {
        var canvas = MakeCanvas();
        var image = MakeRect("Bar", canvas, Vector2.Zero, new Vector2(200f, 100f)).GameObject.AddComponent<Image>();
        image.Sprite = MakeSprite();
        image.Type = Image.ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        return image;
    }

    /// <summary>
    /// Origin 0 fills from the left edge and 1 from the right.
    /// </summary>
    [Theory]
    [InlineData(0, -100f, 0f)]
    [InlineData(1, 0f, 100f)]
    public void A_horizontal_fill_at_half_covers_the_half_at_its_origin(int origin, float minX, float maxX)
    {
        var image = MakeFilled(Image.FillMethodType.Horizontal, origin, 0.5f);
        var mesh = image.GetMesh();
        Assert.Equal(minX, mesh.Vertices.Min(v => v.Position.X), 3);
        Assert.Equal(maxX, mesh.Vertices.Max(v => v.Position.X), 3);
        Assert.Equal(100f * 100f, Area(mesh), 1);
        // The picture is cut, not squeezed: texture coordinates stop half-way too.
        Assert.Equal(0.5f, origin == 0 ? mesh.Vertices.Max(v => v.Uv.X) : mesh.Vertices.Min(v => v.Uv.X), 3);
    }

    /// <summary>
    /// Going clockwise from the bottom passes the left side first, so half a turn covers x below 0;
    /// turned the other way it covers the right half.
    /// </summary>
    [Fact]
    public void A_radial_fill_at_half_from_the_bottom_clockwise_covers_the_left_half()
    {
        var image = MakeFilled(Image.FillMethodType.Radial360, (int)Image.Origin360.Bottom, 0.5f);
        var mesh = image.GetMesh();
        Assert.Equal(200f * 100f / 2f, Area(mesh), 1);
        Assert.All(mesh.Vertices, v => Assert.True(v.Position.X <= 1e-3f));

        // The same image is changed and asked again, so GetMesh must not hand back the earlier
        // shape.
        image.FillClockwise = false;
        mesh = image.GetMesh();
        Assert.All(mesh.Vertices, v => Assert.True(v.Position.X >= -1e-3f));
    }

    [Theory]
    [InlineData(Image.FillMethodType.Radial360, 0.25f, 0.25f)]
    [InlineData(Image.FillMethodType.Radial360, 1f, 1f)]
    [InlineData(Image.FillMethodType.Radial180, 0.5f, 0.5f)]
    [InlineData(Image.FillMethodType.Vertical, 0.3f, 0.3f)]
    [InlineData(Image.FillMethodType.Radial360, 0f, 0f)]
    public void Fill_covers_the_expected_share_of_a_square(Image.FillMethodType method, float amount, float share)
    {
        var image = MakeFilled(method, 0, amount);
        // A square of 100 makes the full area 10000, so a share of 0.3 is 3000.
        image.RectTransform.SizeDelta = new Vector2(100f, 100f);
        Assert.Equal(100f * 100f * share, Area(image.GetMesh()), 0);
    }

    [Fact]
    public void Native_size_and_preserve_aspect_follow_the_sprite()
    {
        var canvas = MakeCanvas();
        var image = MakeRect("Icon", canvas, Vector2.Zero, new Vector2(300f, 300f)).GameObject.AddComponent<Image>();
        image.Sprite = MakeSprite(120, 60);
        image.SetNativeSize();
        Assert.Equal(new Vector2(120f, 60f), image.RectTransform.SizeDelta);

        // Undoes the native size, so that the 2:1 sprite has to be fitted into a square: 300 wide
        // and 300 / 2 = 150 high.
        image.RectTransform.SizeDelta = new Vector2(300f, 300f);
        image.PreserveAspect = true;
        var mesh = image.GetMesh();
        Assert.Equal(300f, mesh.Vertices.Max(v => v.Position.X) - mesh.Vertices.Min(v => v.Position.X), 3);
        Assert.Equal(150f, mesh.Vertices.Max(v => v.Position.Y) - mesh.Vertices.Min(v => v.Position.Y), 3);
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        var canvas = MakeCanvas();
        var image = MakeRect("Panel", canvas, Vector2.Zero, new Vector2(400f, 200f)).GameObject.AddComponent<Image>();
        image.Sprite = new Sprite(new Texture2D(60, 60)) { Border = new Vector4(20f, 20f, 20f, 20f) };
        image.Type = Image.ImageType.Sliced;
        var xs = image.GetMesh().Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        // The 20-unit borders keep their size at both ends, and the middle takes the remaining
        // 360.
        Assert.Equal([-200f, -180f, 180f, 200f], xs);
        // Nine cells of two triangles each, the centre included.
        Assert.Equal(9 * 6, image.GetMesh().CurrentIndexCount);
    }

    [Fact]
    public void Canvases_draw_over_the_scene_in_sorting_order_in_screen_pixels()
    {
        // Created before the lower canvas, so drawing in creation order would fail the test.
        var high = MakeCanvas("High", sortingOrder: 70);
        var low = MakeCanvas("Low", sortingOrder: 50);
        var front = MakeRect("Front", high, Vector2.Zero, new Vector2(100f, 100f)).GameObject.AddComponent<Image>();
        var back = MakeRect("Back", low, new Vector2(100f, 0f), new Vector2(100f, 100f)).GameObject.AddComponent<Image>();
        Host.Step();

        var frame = Host.LastFrame;
        var overlay = frame.Passes[^1];
        Assert.Null(overlay.Camera);
        var commands = frame.CommandsOf(overlay).ToList();
        Assert.Equal([back, front], commands.Select(c => c.Source).ToList());
        var vertices = frame.Vertices.Slice(commands[0].VertexStart, commands[0].VertexCount).ToArray();
        // The back image is centred 100 right of (540, 960), so its corner is at 640 - 50 and 960
        // - 50.
        Assert.Equal(590f, vertices.Min(v => v.Position.X), 3);
        Assert.Equal(910f, vertices.Min(v => v.Position.Y), 3);
    }

    [Fact]
    public void Masks_clip_and_canvas_groups_fade_what_lies_below_them()
    {
        var canvas = MakeCanvas();
        var view = MakeRect("View", canvas, Vector2.Zero, new Vector2(200f, 100f));
        view.GameObject.AddComponent<RectMask2D>();
        var group = view.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = MakeRect("Inner", view, Vector2.Zero, new Vector2(400f, 400f)).GameObject.AddComponent<Image>();
        inner.Color = new Color(1f, 1f, 1f, 0.5f);
        var hidden = MakeRect("Hidden", view, Vector2.Zero, new Vector2(10f, 10f)).GameObject.AddComponent<Image>();
        // Disabled, so it adds no command and the single one below is Inner's.
        hidden.Enabled = false;
        Host.Step();

        var frame = Host.LastFrame;
        var command = Assert.Single(frame.CommandsOf(frame.Passes[^1]));
        Assert.Same(inner, command.Source);
        // The clip is the 200 by 100 view and not the 400-unit image: it starts at 540 - 100 and
        // 960 - 50.
        Assert.Equal(new RectInt(440, 910, 200, 100), command.State.Clip);
        Assert.Equal(64, frame.Vertices[command.VertexStart].Color.A); // 255 x 0.5 x 0.5

        // At zero alpha no draw command is issued at all.
        group.Alpha = 0f;
        Host.Step();
        Assert.Empty(Host.LastFrame.CommandsOf(Host.LastFrame.Passes[^1]));
    }

    [Fact]
    public void A_button_tints_its_image_while_pressed()
    {
        var canvas = MakeCanvas();
        var (button, _) = MakeButton("Ok", canvas, Vector2.Zero, new Vector2(200f, 100f));
        // Without a fade the pressed colour is reached in the single step below.
        button.Colors.FadeDuration = 0f;
        var image = button.GetComponent<Image>()!;
        Host.PointerDown(Screen(0f, 0f));
        Host.Step();
        Assert.Equal(button.Colors.PressedColor, image.RendererColor);
        var frame = Host.LastFrame;
        var command = frame.CommandsOf(frame.Passes[^1]).Single();
        // The tint has to reach the vertices, not just the property read above.
        Assert.Equal(200, frame.Vertices[command.VertexStart].Color.R);
        Host.PointerUp(Screen(0f, 0f));
        Host.Step();
        Assert.NotEqual(button.Colors.PressedColor, image.RendererColor);
    }

    [Fact]
    public void A_text_draws_glyph_quads_from_atlas_pages_with_its_colour()
    {
        var canvas = MakeCanvas();
        var text = MakeRect("Title", canvas, Vector2.Zero, new Vector2(600f, 100f)).GameObject.AddComponent<Text>();
        text.Value = "Hi 你好";
        text.FontSize = 40;
        text.Color = Color.Red;
        Host.Step();

        var frame = Host.LastFrame;
        // A command holds one texture, so glyphs from two pages need two commands.
        var commands = frame.CommandsOf(frame.Passes[^1]).ToList();
        Assert.Equal(2, commands.Count); // one page of Latin glyphs, one of CJK glyphs
        Assert.All(commands, c => Assert.IsType<Texture2D>(c.State.Texture));
        Assert.Equal(4 * 6, commands.Sum(c => c.IndexCount)); // "H", "i", "你", "好": the space draws nothing
        Assert.All(commands, c => Assert.Equal(new Rgba32(255, 0, 0, 255), frame.Vertices[c.VertexStart].Color));
        // The page holds the glyph: some texels are covered.
        var page = (Texture2D)commands[0].State.Texture!;
        // Four bytes to a pixel, so index 3 of each four is the alpha.
        Assert.Contains(page.Pixels.Pixels.Where((_, i) => i % 4 == 3), a => a > 200);
    }
}
