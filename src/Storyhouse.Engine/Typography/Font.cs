using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Typography;

/// <summary>
/// A font as texts name it: an ordered chain of installed families. A character is drawn with the first
/// family of the chain that has it; one that none has is an error the text reports, never a question mark.
/// The default chain covers Latin, simplified and traditional Chinese, Japanese and Korean with the fonts the
/// set-up installs. Families that are not installed are skipped (and listed in <see cref="MissingFamilies"/>).
/// </summary>
public sealed class Font : Asset
{
    /// <summary>Latin first, then the CJK fonts the set-up installs (Noto when present, WenQuanYi otherwise).</summary>
    public static readonly IReadOnlyList<string> DefaultFamilies =
    [
        "DejaVu Sans",
        "Noto Sans CJK SC",
        "Noto Sans CJK TC",
        "Noto Sans CJK JP",
        "Noto Sans CJK KR",
        "WenQuanYi Micro Hei",
        "WenQuanYi Zen Hei",
        "Droid Sans Fallback",
    ];

    private static readonly Lazy<Font> s_default = new(() => new Font("Default", DefaultFamilies));

    private readonly object _gate = new();
    private readonly Dictionary<int, FontFace?> _faceFor = [];
    private readonly Dictionary<(bool, bool), Font> _styled = [];

    public Font(string name, IEnumerable<string> families, bool bold = false, bool italic = false)
    {
        Name = name;
        Families = families.ToArray();
        if (Families.Count == 0)
            throw new ArgumentException($"font '{name}' names no family", nameof(families));
        Bold = bold;
        Italic = italic;
        var faces = new List<FontFace>();
        var missing = new List<string>();
        foreach (var family in Families)
        {
            var info = SystemFonts.Find(family, bold, italic);
            if (info is null)
                missing.Add(family);
            else if (!faces.Any(f => f.Info == info))
                faces.Add(FontFace.Open(info));
        }
        Faces = faces;
        MissingFamilies = missing;
    }

    /// <summary>The default chain, shared by the whole process.</summary>
    public static Font Default => s_default.Value;

    public IReadOnlyList<string> Families { get; }

    public bool Bold { get; }

    public bool Italic { get; }

    /// <summary>The installed faces of the chain, in order.</summary>
    public IReadOnlyList<FontFace> Faces { get; }

    public IReadOnlyList<string> MissingFamilies { get; }

    /// <summary>The first installed face: its metrics set the line height.</summary>
    public FontFace? Primary => Faces.Count > 0 ? Faces[0] : null;

    public override bool Pinned => true;

    /// <summary>The first face of the chain that has the character, or null when none has it.</summary>
    public FontFace? FaceFor(int codepoint)
    {
        lock (_gate)
        {
            if (_faceFor.TryGetValue(codepoint, out var known))
                return known;
            FontFace? found = null;
            foreach (var face in Faces)
            {
                if (face.HasGlyph(codepoint))
                {
                    found = face;
                    break;
                }
            }
            _faceFor[codepoint] = found;
            return found;
        }
    }

    /// <summary>The same chain in its bold and/or italic faces (the nearest style each family has).</summary>
    public Font WithStyle(bool bold, bool italic)
    {
        if (bold == Bold && italic == Italic)
            return this;
        lock (_gate)
        {
            if (!_styled.TryGetValue((bold, italic), out var font))
                _styled[(bold, italic)] = font = new Font(Name, Families, bold, italic) { ResourcePath = ResourcePath };
            return font;
        }
    }

    /// <summary>"Default (DejaVu Sans, Noto Sans CJK SC)": the name with the installed families, for messages.</summary>
    public string Describe() => $"{Name} ({string.Join(", ", Faces.Select(f => f.Family))})";

    public override string ToString() => Describe();
}
