/*
 * Exercises the text component from its string to its rasterised glyphs: missing characters,
 * wrapping and alignment, preferred sizes, and the atlases that hold the glyph images. Layout
 * works in canvas units and can be read straight after the properties are set, whereas atlases are
 * chosen by on-screen pixel size and the label's are filled as frames run. The final two tests
 * drive GlyphAtlas and TextSystem directly to reach their size and page limits.
 */
using System.Numerics;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Typography;
using Storyhouse.Engine.UI;

namespace Storyhouse.Engine.Tests.UI;


public sealed class TextComponentTests : UiScene
{
    /// <summary>
    /// Each call builds a canvas of its own, so a test can hold two labels that share no parent.
    /// </summary>
    private Text MakeLabel(string value, float width, float height, int size = 40)
    {
        var canvas = MakeCanvas();
        var text = MakeRect("Label", canvas, Vector2.Zero, new Vector2(width, height)).GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Value = value;
        return text;
    }

    [Fact]
    public void A_character_in_no_font_is_logged_once_with_its_code_and_font_and_left_out()
    {
        Host.ExpectError("is in no font of");
        var text = MakeLabel("A\uE000B", 600f, 100f);
        Host.Step(3);
        // New text with the same private-use character must not log again, which the single error
        // below confirms.
        text.Value = "\uE000 again";
        Host.Step();

        var errors = Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        var error = Assert.Single(errors);
        Assert.Contains("U+E000", error);
        Assert.Contains("Default (DejaVu Sans", error);
        Assert.Contains("Canvas/Label", error);
        // The character is dropped, not replaced by a question mark.
        Assert.DoesNotContain(text.Layout.Glyphs, g => g.Codepoint == '?');
    }

    [Fact]
    public void Latin_and_chinese_wrap_inside_the_label_and_align_as_asked()
    {
        var latin = MakeLabel("Tap the door to open it", 300f, 400f);
        latin.Alignment = TextAnchor.UpperCenter;
        var lines = latin.Layout.Lines;
        Assert.True(lines.Count >= 2);
        Assert.All(lines, l => Assert.True(l.Width <= 300f));
        // Each line is centred by itself: one 200 units wide would start at (300 - 200) / 2 = 50.
        Assert.All(lines, l => Assert.Equal((300f - l.Width) / 2f, l.X, 3));

        // This sentence has no spaces, so wrapping it needs breaks between characters.
        var chinese = MakeLabel("点击门把手打开房门，然后进入房间", 300f, 400f);
        var cjk = chinese.Layout;
        Assert.True(cjk.Lines.Count >= 2);
        Assert.All(cjk.Lines, l => Assert.True(l.Width <= 300f));
        Assert.Empty(cjk.MissingCharacters);
    }

    [Fact]
    public void Preferred_size_is_the_unwrapped_width_and_the_wrapped_height()
    {
        var text = MakeLabel("one two three four", 120f, 50f);
        // Width comes before height because the height depends on the width at which the text
        // wraps.
        text.CalculateLayoutInputHorizontal();
        text.CalculateLayoutInputVertical();
        var single = TextLayout.Layout("one two three four", new TextSettings { FontSize = 40 });
        Assert.Equal(single.Width, text.PreferredWidth, 3);
        Assert.True(text.PreferredHeight > single.Height * 1.5f);
    }

    [Fact]
    public void Glyphs_are_rasterised_at_the_size_they_have_on_screen()
    {
        Host.Engine.Screen.Resize(540, 960);
        var text = MakeLabel("A", 200f, 100f, size: 40);
        Host.Step();
        var atlases = Host.Engine.GetSystem<TextSystem>().Atlases;
        // The 540 x 960 screen halves the canvas scale, so size 40 needs 20-pixel glyphs; at full
        // size below it needs 40.
        Assert.Contains(atlases, a => a.PixelSize == 20 && a.GlyphCount == 1);

        Host.Engine.Screen.Resize(1080, 1920);
        Host.Step();
        Assert.Contains(Host.Engine.GetSystem<TextSystem>().Atlases, a => a.PixelSize == 40);
        // The layout is the same whatever the raster size.
        Assert.Equal(text.Layout.Glyphs[0].Advance, TextLayout.Layout("A", new TextSettings { FontSize = 40 }).Glyphs[0].Advance, 4);
    }

    [Fact]
    public void A_glyph_too_large_for_a_page_is_refused_and_text_sizes_are_capped_below_that()
    {
        var face = Font.Default.Primary!;
        Assert.False(new GlyphAtlas(face, 6000).TryGet('W', out _));
        var system = Host.Engine.GetSystem<TextSystem>();
        // A request above the limit is served from the atlas of the largest permitted size, so the
        // oversized W still yields a glyph and logs no error.
        Assert.Equal(TextSystem.MaxPixelSize, system.AtlasFor(face, 9000).PixelSize);
        Assert.NotNull(system.Glyph(face, 'W', 9000, "Big"));
        Assert.DoesNotContain(Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Many_characters_fill_several_pages_without_losing_any()
    {
        // The face is looked up by a Chinese character, so that it covers the 600 consecutive
        // ideographs requested below.
        var atlas = new GlyphAtlas(Font.Default.FaceFor('一')!, 64);
        var count = 0;
        for (var cp = 0x4E00; cp < 0x4E00 + 600; cp++)
        {
            Assert.True(atlas.TryGet(cp, out var glyph));
            Assert.False(glyph.IsEmpty);
            count++;
        }
        // Equal counts show that earlier glyphs stay in the atlas when further pages are opened.
        Assert.Equal(count, atlas.GlyphCount);
        Assert.True(atlas.Pages.Count > 1);
    }
}
