using SkiaSharp;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Typography;

/// <summary>
/// The font files installed on the machine, found by family name. The engine reads the font folders itself
/// (the SkiaSharp build it uses has no fontconfig): every .ttf, .otf and .ttc below them, each face with the
/// family name stored in the file. The scan runs once per process; the catalogue never changes afterwards.
/// </summary>
public static class SystemFonts
{
    private static readonly Lazy<IReadOnlyList<FontFaceInfo>> s_faces = new(() => Scan(DefaultDirectories()));

    /// <summary>Every face found, sorted by family, then path and index.</summary>
    public static IReadOnlyList<FontFaceInfo> Faces => s_faces.Value;

    /// <summary>The folders searched: the system's, the local administrator's and the user's.</summary>
    public static IReadOnlyList<string> DefaultDirectories()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) && !string.IsNullOrEmpty(home))
            dataHome = Path.Combine(home, ".local", "share");
        var dirs = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
        if (!string.IsNullOrEmpty(dataHome))
            dirs.Add(Path.Combine(dataHome, "fonts"));
        if (!string.IsNullOrEmpty(home))
            dirs.Add(Path.Combine(home, ".fonts"));
        return dirs;
    }

    /// <summary>
    /// The regular face of a family (case-insensitive name), or its bold or italic face when asked; the
    /// nearest style when the exact one is missing. Null when the family is not installed.
    /// </summary>
    public static FontFaceInfo? Find(string family, bool bold = false, bool italic = false)
    {
        FontFaceInfo? best = null;
        var bestScore = int.MaxValue;
        var weight = bold ? 700 : 400;
        foreach (var face in Faces)
        {
            if (!string.Equals(face.Family, family, StringComparison.OrdinalIgnoreCase))
                continue;
            // Weight first, then slant, then width (condensed faces share the family name).
            var score = Math.Abs(face.Weight - weight) * 100 + (face.Italic == italic ? 0 : 50) + Math.Abs(face.Width - 5) * 10;
            if (score < bestScore)
            {
                best = face;
                bestScore = score;
            }
        }
        return best;
    }

    public static bool IsInstalled(string family) => Find(family) is not null;

    /// <summary>Reads the faces of every font file below the given folders (missing folders are skipped).</summary>
    public static IReadOnlyList<FontFaceInfo> Scan(IEnumerable<string> directories)
    {
        var result = new List<FontFaceInfo>();
        foreach (var dir in directories)
        {
            if (!Directory.Exists(dir))
                continue;
            IEnumerable<string> files;
            try
            {
                files = Directory.EnumerateFiles(dir, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true })
                    .Where(IsFontFile).Order(StringComparer.Ordinal).ToList();
            }
            catch (IOException e)
            {
                Log.Warning($"Fonts: cannot list {dir}: {e.Message}");
                continue;
            }
            foreach (var file in files)
                ReadFile(file, result);
        }
        result.Sort((a, b) =>
        {
            var c = string.Compare(a.Family, b.Family, StringComparison.OrdinalIgnoreCase);
            if (c != 0)
                return c;
            c = string.CompareOrdinal(a.Path, b.Path);
            return c != 0 ? c : a.Index.CompareTo(b.Index);
        });
        return result;
    }

    private static bool IsFontFile(string path)
    {
        var ext = Path.GetExtension(path);
        return ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase)
            || ext.Equals(".ttc", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otc", StringComparison.OrdinalIgnoreCase);
    }

    private static void ReadFile(string file, List<FontFaceInfo> result)
    {
        int count;
        try
        {
            count = FaceCount(file);
        }
        catch (IOException e)
        {
            Log.Warning($"Fonts: cannot read {file}: {e.Message}");
            return;
        }
        for (var i = 0; i < count; i++)
        {
            using var typeface = FontFace.OpenTypeface(file, i);
            if (typeface is null || string.IsNullOrEmpty(typeface.FamilyName))
                continue;
            result.Add(new FontFaceInfo(typeface.FamilyName, file, i, typeface.FontWeight,
                typeface.FontSlant != SKFontStyleSlant.Upright, typeface.FontWidth));
        }
    }

    /// <summary>Faces in a file: a collection ("ttcf") says how many it holds; any other font file holds one.</summary>
    private static int FaceCount(string file)
    {
        Span<byte> header = stackalloc byte[12];
        using var stream = File.OpenRead(file);
        if (stream.Read(header) < 12 || header[0] != 't' || header[1] != 't' || header[2] != 'c' || header[3] != 'f')
            return 1;
        var n = (header[8] << 24) | (header[9] << 16) | (header[10] << 8) | header[11];
        return Math.Clamp(n, 0, 256);
    }
}
