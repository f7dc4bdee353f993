using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Typography;

/// <summary>
/// The glyph atlases of one engine (one per face and pixel size, built from the characters actually shown)
/// and its text errors: a character in no font of a text's chain, a font family that is not installed, or a
/// glyph too large for an atlas page. Each error is logged once per engine, naming the character code and
/// the font; the character is left out rather than drawn as a question mark.
/// </summary>
public sealed class TextSystem : EngineSystem
{
    /// <summary>Glyphs are rasterised at most this tall; larger texts scale their glyphs up.</summary>
    public const int MaxPixelSize = 512;

    private readonly Dictionary<(FontFace Face, int Size), GlyphAtlas> _atlases = [];
    private readonly HashSet<(Font Font, int Codepoint)> _reportedMissing = [];
    private readonly HashSet<(FontFace Face, int Size, int Codepoint)> _reportedDropped = [];
    private readonly HashSet<Font> _reportedFamilies = [];

    public IReadOnlyCollection<GlyphAtlas> Atlases => _atlases.Values;

    public GlyphAtlas AtlasFor(FontFace face, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 1, MaxPixelSize);
        if (!_atlases.TryGetValue((face, pixelSize), out var atlas))
            _atlases[(face, pixelSize)] = atlas = new GlyphAtlas(face, pixelSize);
        return atlas;
    }

    /// <summary>A glyph from its atlas; null (and an error, once) when it does not fit a page.</summary>
    public AtlasGlyph? Glyph(FontFace face, int codepoint, int pixelSize, string where) => Glyph(face, codepoint, pixelSize, where, null);

    /// <summary>As <see cref="Glyph(FontFace, int, int, string)"/>, naming the text by its object's path only when there is an error.</summary>
    public AtlasGlyph? Glyph(FontFace face, int codepoint, int pixelSize, Transform where) => Glyph(face, codepoint, pixelSize, null, where);

    private AtlasGlyph? Glyph(FontFace face, int codepoint, int pixelSize, string? where, Transform? whereObject)
    {
        var atlas = AtlasFor(face, pixelSize);
        if (atlas.TryGet(codepoint, out var glyph))
            return glyph;
        if (_reportedDropped.Add((face, atlas.PixelSize, codepoint)))
            Log.Error($"Text '{where ?? whereObject?.GetPath()}': glyph {Describe(codepoint)} of {face.Family} at {atlas.PixelSize} px does not fit a glyph atlas page ({GlyphAtlas.MaxPageSize} px); it is not drawn");
        return null;
    }

    /// <summary>Logs, once per font and character, a character none of the font's families has.</summary>
    public void ReportMissing(Font font, int codepoint, string where)
    {
        if (_reportedMissing.Add((font, codepoint)))
            Log.Error($"Text '{where}': character {Describe(codepoint)} is in no font of {font.Describe()}; it is not drawn");
    }

    /// <summary>As <see cref="ReportMissing(Font, int, string)"/>, naming the text by its object's path only when it logs.</summary>
    public void ReportMissing(Font font, int codepoint, Transform where)
    {
        if (_reportedMissing.Add((font, codepoint)))
            Log.Error($"Text '{where.GetPath()}': character {Describe(codepoint)} is in no font of {font.Describe()}; it is not drawn");
    }

    /// <summary>Logs, once per font, the families of its chain that are not installed.</summary>
    public void ReportFamilies(Font font)
    {
        if (font.MissingFamilies.Count == 0 || !_reportedFamilies.Add(font))
            return;
        if (font.Faces.Count == 0)
            Log.Error($"Font '{font.Name}': none of its families is installed ({string.Join(", ", font.Families)}); texts with it draw nothing");
        else if (font.Families.SequenceEqual(Font.DefaultFamilies))
            return; // the default chain lists alternatives on purpose: one CJK family is enough
        else
            Log.Warning($"Font '{font.Name}': not installed, skipped: {string.Join(", ", font.MissingFamilies)}");
    }

    public static string Describe(int codepoint)
    {
        var text = codepoint is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) ? char.ConvertFromUtf32(codepoint) : "";
        return text.Length > 0 && !char.IsControl(text, 0) ? $"U+{codepoint:X4} '{text}'" : $"U+{codepoint:X4}";
    }

    public override void OnShutdown()
    {
        foreach (var atlas in _atlases.Values)
            atlas.Release();
        _atlases.Clear();
    }
}
