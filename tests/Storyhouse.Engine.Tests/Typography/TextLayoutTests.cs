/*
 * Lays out short texts with TextLayout.Layout and checks the resulting lines, glyphs, faces and
 * sizes. Expected numbers are worked out from the font's own advances, ascent and line height, so
 * few measurements are written in by hand. The machine needs DejaVu Sans and Noto Sans CJK SC
 * installed. Positions start at the top left of the box with y pointing up, so baselines and tops
 * further down are more negative.
 */
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Typography;

namespace Storyhouse.Engine.Tests.Typography;

public sealed class TextLayoutTests
{
    /// <summary>
    /// A chain of one family, so each expected width and height can be taken from its Primary face.
    /// </summary>
    private static readonly Font s_latin = new("Latin", ["DejaVu Sans"]);

    /// <summary>
    /// CharStart and CharEnd index the source text, end excluded. Trailing spaces and newlines are
    /// trimmed so that the break character does not matter to the comparison.
    /// </summary>
    private static string[] LineTexts(string text, TextLayoutResult r) =>
        r.Lines.Select(l => text[l.CharStart..l.CharEnd].TrimEnd(' ', '\n')).ToArray();

    /// <summary>
    /// Advances are for a font size of 1 and are scaled by the size. The sum has no kerning, and
    /// the layout is expected to agree with it.
    /// </summary>
    private static float WidthOf(string s, int size) => s.Sum(c => s_latin.Primary!.Advance(c)) * size;

    [Fact]
    public void The_default_chain_finds_the_installed_latin_and_cjk_faces()
    {
        var font = Font.Default;
        Assert.Equal("DejaVu Sans", font.Primary!.Family);
        Assert.Equal("DejaVu Sans", font.FaceFor('A')!.Family);
        Assert.StartsWith("Noto Sans CJK SC", font.FaceFor('中')!.Family);
        Assert.NotNull(font.FaceFor('說')); // traditional
        Assert.NotNull(font.FaceFor('か')); // Japanese
        Assert.NotNull(font.FaceFor('한')); // Korean
        // The regular upright face of the family, not a condensed, bold or oblique one.
        Assert.EndsWith("DejaVuSans.ttf", font.Primary.Info.Path);
    }

    [Fact]
    public void A_family_that_is_not_installed_is_skipped()
    {
        var font = new Font("Mixed", ["No Such Family", "DejaVu Sans"]);
        Assert.Equal(["No Such Family"], font.MissingFamilies);
        Assert.Equal("DejaVu Sans", font.Primary!.Family);
    }

    [Fact]
    public void Latin_text_wraps_at_spaces_within_the_width()
    {
        const string text = "the quick brown fox jumps over the lazy dog";
        // The spare unit absorbs rounding, but is too little for another word.
        var width = WidthOf("the quick brown", 20) + 1f;
        var r = TextLayout.Layout(text, new TextSettings { Font = s_latin, FontSize = 20, Width = width });

        Assert.Equal(["the quick brown", "fox jumps over", "the lazy dog"], LineTexts(text, r));
        Assert.All(r.Lines, l => Assert.True(l.Width <= width));
        // The space at which the line wraps does not count towards its width.
        Assert.Equal(WidthOf("the quick brown", 20), r.Lines[0].Width, 3);
    }

    [Fact]
    public void A_word_wider_than_the_box_is_cut_and_overflow_mode_never_wraps()
    {
        const string text = "abcdefghij";
        // Four letters fit with half a unit to spare and a fifth does not, so ten letters are cut
        // into 4, 4 and 2.
        var width = WidthOf("abcd", 20) + 0.5f;
        var cut = TextLayout.Layout(text, new TextSettings { Font = s_latin, FontSize = 20, Width = width });
        Assert.Equal(["abcd", "efgh", "ij"], LineTexts(text, cut));

        var overflow = TextLayout.Layout(text, new TextSettings
        {
            Font = s_latin, FontSize = 20, Width = width, HorizontalOverflow = HorizontalWrapMode.Overflow,
        });
        Assert.Single(overflow.Lines);
        Assert.True(overflow.Width > width);
    }

    [Fact]
    public void Newlines_break_lines_and_set_baselines_one_line_height_apart()
    {
        // The two newlines in a row make an empty line that takes up a full step like the others.
        const string text = "one\ntwo\n\nfour";
        var r = TextLayout.Layout(text, new TextSettings { Font = s_latin, FontSize = 30, LineSpacing = 1.5f });
        Assert.Equal(["one", "two", "", "four"], LineTexts(text, r));
        var step = s_latin.Primary!.LineHeight * 30 * 1.5f;
        // The first baseline lies one ascent below the top; line spacing does not move it.
        Assert.Equal(-s_latin.Primary.Ascent * 30, r.Lines[0].Baseline, 3);
        Assert.Equal(r.Lines[0].Baseline - 3 * step, r.Lines[3].Baseline, 3);
        // The height counts the spacing of the last line too: four lines give four steps, although
        // only three lie between the first and last baselines.
        Assert.Equal(4 * step, r.Height, 3);
    }

    [Fact]
    public void Chinese_wraps_between_characters_but_keeps_closing_punctuation_off_a_line_start()
    {
        const string text = "今天天气很好。我们去公园吧！";
        var face = Font.Default.FaceFor('今')!;
        var em = face.Advance('今') * 40;
        // Room for six characters: the seventh, "。", may not start the second line, so "好" goes with it.
        var r = TextLayout.Layout(text, new TextSettings { FontSize = 40, Width = em * 6 + 1f });

        var lines = LineTexts(text, r);
        Assert.Equal(["今天天气很", "好。我们去公", "园吧！"], lines);
        Assert.All(lines.Skip(1), l => Assert.DoesNotContain(l[0], "。！，"));
        Assert.Empty(r.MissingCharacters);
    }

    [Fact]
    public void Mixed_latin_and_chinese_use_the_face_that_has_each_character()
    {
        var r = TextLayout.Layout("Level 第3关", new TextSettings { FontSize = 30 });
        // Spaces have glyphs too, so glyph indexes match the text: "Level" is 0 to 4, the space 5,
        // "第" 6 and "3" 7.
        var faces = r.Glyphs.Select(g => g.Face.Family).ToArray();
        Assert.Equal("DejaVu Sans", faces[0]);
        Assert.StartsWith("Noto Sans CJK", faces[6]);
        Assert.Equal("DejaVu Sans", faces[7]); // the digit comes from the s_latin face
        // One baseline for the whole line, whatever the face.
        Assert.Single(r.Glyphs.Select(g => g.Baseline).Distinct());
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    public void Alignment_places_lines_and_the_block_in_the_box(TextAnchor anchor, float fx, float fy)
    {
        const float w = 600f, h = 300f;
        var r = TextLayout.Layout("Hello\nWide world", new TextSettings { Font = s_latin, FontSize = 40, Width = w, Height = h, Alignment = anchor });
        // Each line is aligned by its own width, so the two lines start at different places unless
        // fx is 0.
        foreach (var line in r.Lines)
            Assert.Equal((w - line.Width) * fx, line.X, 3);
        Assert.Equal(-(h - r.Height) * fy, r.Lines[0].Top, 3);
        // Glyph positions are measured from the box and not from the start of their line.
        Assert.Equal(r.Lines[0].X, r.Glyphs[0].X, 3);
    }

    [Fact]
    public void Lines_that_do_not_fit_the_height_are_dropped_unless_overflow_is_allowed()
    {
        var lineHeight = s_latin.Primary!.LineHeight * 20;
        // Room for two and a half lines: the third would be cut through, so it is dropped whole
        // along with the fourth.
        var settings = new TextSettings { Font = s_latin, FontSize = 20, Height = lineHeight * 2.5f };
        var truncated = TextLayout.Layout("a\nb\nc\nd", settings);
        Assert.Equal(2, truncated.Lines.Count);
        Assert.True(truncated.Truncated);

        var all = TextLayout.Layout("a\nb\nc\nd", settings with { VerticalOverflow = VerticalWrapMode.Overflow });
        Assert.Equal(4, all.Lines.Count);
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits()
    {
        const string text = "a fairly long sentence that must fit";
        var width = 300f;
        // Two lines fit at size 30 but only one at 60, and the sentence is too wide for that, so
        // the search has to settle below MaxSize.
        var height = s_latin.Primary!.LineHeight * 30 * 2f;
        var r = TextLayout.Layout(text, new TextSettings
        {
            Font = s_latin, FontSize = 60, Width = width, Height = height, BestFit = true, MinSize = 10, MaxSize = 60,
        });

        Assert.InRange(r.FontSize, 10, 59);
        Assert.False(r.Truncated);
        Assert.True(r.Height <= height + 0.01f);
        // Laying out one size larger with the search off must fail to fit, which shows that the
        // search did not stop too early.
        var bigger = TextLayout.Layout(text, r.Settings with { BestFit = false, FontSize = r.FontSize + 1 });
        Assert.True(bigger.Truncated || bigger.Height > height);
    }

    [Fact]
    public void Colour_and_size_tags_apply_and_are_not_drawn()
    {
        // The tags are nested, so c is both red and 40 high, and d returns to the base colour and
        // size. <x> is not a known tag and is drawn as plain text.
        const string text = "a<color=#FF0000>b<size=40>c</size></color>d<x>";
        var r = TextLayout.Layout(text, new TextSettings { Font = s_latin, FontSize = 20, Color = Color.White });
        Assert.Equal("abcd<x>", new string(r.Glyphs.Select(g => (char)g.Codepoint).ToArray()));
        Assert.Equal(Color.White, r.Glyphs[0].Color);
        Assert.Equal(Color.Red, r.Glyphs[1].Color);
        Assert.Equal(40, r.Glyphs[2].FontSize);
        Assert.Equal(Color.White, r.Glyphs[3].Color);
        Assert.Equal(20, r.Glyphs[3].FontSize);

        // With RichText off each character gets a glyph, those of the tags included.
        var plain = TextLayout.Layout(text, new TextSettings { Font = s_latin, FontSize = 20, RichText = false });
        Assert.Equal(text.Length, plain.Glyphs.Count);
    }

    [Fact]
    public void A_character_in_no_font_of_the_chain_is_reported_and_left_out()
    {
        const int privateUse = 0xE000;
        Assert.Null(Font.Default.FaceFor(privateUse));
        // The character without a face leaves no glyph or placeholder behind, and its neighbours
        // are laid out as usual.
        var r = TextLayout.Layout("a\uE000b", new TextSettings { FontSize = 20 });
        Assert.Equal([privateUse], r.MissingCharacters);
        Assert.Equal("ab", new string(r.Glyphs.Select(g => (char)g.Codepoint).ToArray()));
    }

    [Fact]
    public void The_layout_scales_exactly_with_the_font_size()
    {
        var small = TextLayout.Layout("Scale me", new TextSettings { Font = s_latin, FontSize = 10 });
        var large = TextLayout.Layout("Scale me", new TextSettings { Font = s_latin, FontSize = 40 });
        // Widths and positions are not rounded to whole pixels; rounding at size 10 would show up
        // four times as large here.
        Assert.Equal(small.Width * 4f, large.Width, 3);
        Assert.Equal(small.Glyphs[^1].X * 4f, large.Glyphs[^1].X, 3);
    }

    [Fact]
    public void The_caret_stands_before_the_character_or_after_the_last()
    {
        var r = TextLayout.Layout("ab\ncd", new TextSettings { Font = s_latin, FontSize = 20 });
        Assert.Equal((0f, 0), r.CaretPosition(0));
        Assert.Equal(1, r.CaretPosition(3).Line);
        var end = r.CaretPosition(5);
        Assert.Equal(1, end.Line);
        Assert.Equal(r.Lines[1].Width, end.X, 3);
    }
}
