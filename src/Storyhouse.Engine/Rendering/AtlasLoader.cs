/*
 * Turns one atlas description into a TextureAtlas holding packed page textures and one named
 * region per picture. Load validates the JSON settings, then expands the "regions" list through
 * ReadEntry, which hands single pictures to Picture and folders to Folder; both yield Entry
 * records with a resolved file and sprite settings. Load then decodes the files, has AtlasPacker
 * place and copy them, and builds the pages before the regions that point at them. Entries, images
 * and spots are parallel lists sharing one index. Problems in the content surface as a
 * ContentException carrying the file and a JSON path.
 */
using System.Numerics;
using System.Text.Json;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Rendering;

/// <summary>Reads ".atlas" files (format on <see cref="TextureAtlas"/>): rasterises the pictures and packs them.</summary>
internal sealed class AtlasLoader : IAssetLoader
{
    private static readonly HashSet<string> s_keys = ["scale", "padding", "maxSize", "regions"];
    /// <summary>
    /// The sprite keys are allowed here because an entry object doubles as an inline sidecar:
    /// ReadEntry passes the same element to SpriteSidecar.Read.
    /// </summary>
    private static readonly HashSet<string> s_entryKeys = ["picture", "name", .. SpriteSidecar.Keys];
    /// <summary>
    /// Kept in lower case, since Folder lower-cases a file's extension before looking it up here.
    /// </summary>
    private static readonly string[] s_pictureExtensions = [".svg", ".png"];

    public string Extension => TextureAtlas.FileExtension;

    public Type AssetType => typeof(TextureAtlas);

    /// <summary>
    /// The whole region list is read before any picture is decoded, so a bad path or a duplicate
    /// name fails before the costly work starts.
    /// </summary>
    public Asset Load(string file, string resourcePath, ResourceManager resources)
    {
        using var doc = PrefabParser.ParseFile(file, resources, out var display);
        var ctx = new ReadContext { File = display };
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(display, "$", "an atlas is an object with a list of \"regions\"");
        foreach (var p in root.EnumerateObject())
        {
            if (!s_keys.Contains(p.Name))
                throw new ContentException(display, "$." + p.Name, $"unknown key; an atlas has {string.Join(", ", s_keys)}");
        }
        var scale = root.TryGetProperty("scale", out var s) ? (float)ValueReader.Read(s, typeof(float), "$.scale", ctx)! : 1f;
        // Written as a negated comparison so that NaN, which compares false with everything, is
        // refused too.
        if (!(scale > 0f) || scale > 8f)
            throw new ContentException(display, "$.scale", "the texel scale is above 0 and at most 8");
        var padding = root.TryGetProperty("padding", out var pd) ? (int)ValueReader.Read(pd, typeof(int), "$.padding", ctx)! : 2;
        if (padding is < 0 or > 16)
            throw new ContentException(display, "$.padding", "padding is 0 to 16 texels");
        var maxSize = root.TryGetProperty("maxSize", out var ms) ? (int)ValueReader.Read(ms, typeof(int), "$.maxSize", ctx)! : 4096;
        if (maxSize is < 64 or > PictureDecoder.MaxSide)
            throw new ContentException(display, "$.maxSize", $"a page's side is 64 to {PictureDecoder.MaxSide} texels");
        if (!root.TryGetProperty("regions", out var regions) || regions.ValueKind != JsonValueKind.Array || regions.GetArrayLength() == 0)
            throw new ContentException(display, "$.regions", "expected a list of pictures, folders (ending in \"/\") or { \"picture\": ... } entries");

        var entries = new List<Entry>();
        // Maps each region name to the place that claimed it, so a duplicate can report both. The
        // comparison is ordinal: "Hero" and "hero" are two regions.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        var i = 0;
        foreach (var e in regions.EnumerateArray())
        {
            var at = $"$.regions[{i++}]";
            // Folder is a lazy iterator, so its checks and file listing run during this loop, not
            // when ReadEntry returns.
            foreach (var entry in ReadEntry(e, at, display, resources, ctx))
            {
                if (names.TryGetValue(entry.Name, out var first))
                    throw new ContentException(display, entry.Location, $"a second region named '{entry.Name}' (the first is at {first})");
                names.Add(entry.Name, entry.Location);
                entries.Add(entry);
            }
        }

        var images = new PixelImage[entries.Count];
        var cache = resources.Context.Options.PictureCache;
        for (var k = 0; k < entries.Count; k++)
        {
            var entry = entries[k];
            try
            {
                // An .svg is rasterised at the atlas scale, but a PNG has a fixed set of texels,
                // so any other scale is refused.
                if (scale != 1f && entry.File.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    throw new ContentException(display, entry.Location, $"'{entry.Picture}' is a PNG, which packs only at scale 1");
                images[k] = cache is null ? PictureDecoder.Decode(entry.File, scale) : cache.Decode(entry.File, scale);
            }
            catch (PictureException e)
            {
                throw new ContentException(display, entry.Location, $"'{entry.Picture}': {e.Problem}", e);
            }
            // Padding lies on both sides, so with a 4096 page and padding 2 the longest side may
            // be 4092. AtlasPacker does not check this itself and would place a larger picture
            // beyond the page's edge.
            var longest = Math.Max(images[k].Width, images[k].Height) + 2 * padding;
            if (longest > maxSize)
                throw new ContentException(display, entry.Location, $"'{entry.Picture}' ({images[k].Width}x{images[k].Height} texels) does not fit a {maxSize} page");
        }

        // The packer works through the pictures tallest first, but spots[k] still belongs to
        // images[k].
        var (spots, pageSizes) = AtlasPacker.Pack(images, padding, maxSize);
        // A page is only as tall as its shelves reached, with at least one row.
        var pixels = pageSizes.Select(p => new PixelImage(p.Width, Math.Max(1, p.Height))).ToArray();
        // Copying comes before the textures are created, so each Texture2D is given finished
        // pixels.
        for (var k = 0; k < entries.Count; k++)
            AtlasPacker.Blit(images[k], pixels[spots[k].Page], spots[k].X, spots[k].Y, padding);

        var atlas = new TextureAtlas();
        var pages = new Texture2D[pixels.Length];
        for (var p = 0; p < pixels.Length; p++)
        {
            pages[p] = new Texture2D(pixels[p]) { Name = $"{resourcePath} page {p}" };
            atlas.AddPage(pages[p]);
        }
        for (var k = 0; k < entries.Count; k++)
        {
            var entry = entries[k];
            var spot = spots[k];
            // The spot already lies inside the padding: with padding 2 the first picture placed
            // sits at (2, 2), and the rectangle covers the picture alone.
            var rect = new RectInt(spot.X, spot.Y, images[k].Width, images[k].Height);
            var sprite = entry.Sprite.Create(pages[spot.Page], rect, scale, entry.Location, ctx);
            // The index k is the position in the expanded list, not the packing order, so changing
            // picture sizes leaves it alone.
            atlas.AddRegion(new AtlasRegion(atlas, entry.Name, k, pages[spot.Page], rect, scale, sprite));
        }
        return atlas;
    }

    /// <summary>
    /// Picture is the resource path for messages, File the path on disk that gets decoded, and
    /// Location the JSON path of the list item; pictures from one folder share it.
    /// </summary>
    private readonly record struct Entry(string Name, string Picture, string File, SpriteSidecar Sprite, string Location);

    private static IEnumerable<Entry> ReadEntry(JsonElement e, string at, string display, ResourceManager resources, ReadContext ctx)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            // Trimming comes before the slash test, so "icons\ " still counts as the folder
            // "icons/".
            var path = e.GetString()!.Replace('\\', '/').Trim();
            if (path.EndsWith('/'))
                return Folder(path.TrimEnd('/'), at, display, resources);
            // The default sidecar sets nothing, which leaves all sprite settings to the picture's
            // own ".sprite" file.
            return [Picture(path, null, default, at, display, resources)];
        }
        if (e.ValueKind != JsonValueKind.Object)
            throw new ContentException(display, at, "expected a picture path, a folder path ending in \"/\", or { \"picture\": ... }");
        foreach (var p in e.EnumerateObject())
        {
            if (!s_entryKeys.Contains(p.Name))
                throw new ContentException(display, $"{at}.{p.Name}", $"unknown key; an entry has {string.Join(", ", s_entryKeys)}");
        }
        if (!e.TryGetProperty("picture", out var picture) || picture.ValueKind != JsonValueKind.String || picture.GetString()!.Length == 0)
            throw new ContentException(display, at, "an entry names its \"picture\" by resource path");
        // Stays null when the key is absent, and Picture then falls back to the file's name.
        string? name = null;
        if (e.TryGetProperty("name", out var n))
        {
            name = (string?)ValueReader.Read(n, typeof(string), at + ".name", ctx);
            if (string.IsNullOrEmpty(name))
                throw new ContentException(display, at + ".name", "a region's name cannot be empty");
        }
        return [Picture(picture.GetString()!, name, SpriteSidecar.Read(e, at, ctx), at, display, resources)];
    }

    private static Entry Picture(string path, string? name, SpriteSidecar sprite, string at, string display, ResourceManager resources)
    {
        string? file;
        try
        {
            // FileOf reports trouble in two ways: an ArgumentException, rethrown with the entry's
            // location, or null when no picture is found.
            file = resources.FileOf(path, typeof(Texture2D));
        }
        catch (ArgumentException e)
        {
            throw new ContentException(display, at, e.Message);
        }
        if (file is null)
            throw new ContentException(display, at, $"no picture '{path}' (an .svg or .png under {resources.Relative(resources.Root)})");
        var sidecar = ReadSidecar(file, resources);
        // Merged field by field with the entry winning: an entry that gives only a pivot still
        // takes its border from the ".sprite" file.
        var merged = new SpriteSidecar(sprite.Pivot ?? sidecar?.Pivot, sprite.Border ?? sidecar?.Border, sprite.PixelsPerUnit ?? sidecar?.PixelsPerUnit);
        // The fallback drops folders and extension, so "ui/button" and "menu/button" would both be
        // "button" and Load refuses the second unless one is given a name.
        return new Entry(name ?? Path.GetFileNameWithoutExtension(file), path, file, merged, at);
    }

    private static IEnumerable<Entry> Folder(string path, string at, string display, ResourceManager resources)
    {
        // An entry of just "/" arrives here as an empty path, because ReadEntry has trimmed the
        // slash.
        if (path.Length == 0 || path.Split('/').Any(part => part is "." or ".."))
            throw new ContentException(display, at, $"'{path}/' is not a folder inside the content folder");
        var folder = Path.Combine(resources.Root, path);
        if (!Directory.Exists(folder))
            throw new ContentException(display, at, $"no folder '{path}/' under {resources.Relative(resources.Root)}");
        // Looks at the folder's direct files only. The file system promises no order, so the
        // ordinal sort keeps region indices the same from one machine to another.
        var files = Directory.EnumerateFiles(folder)
            .Where(f => s_pictureExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
            .Order(StringComparer.Ordinal)
            .ToArray();
        if (files.Length == 0)
            throw new ContentException(display, at, $"the folder '{path}/' holds no .svg or .png pictures");
        // Both files would give the same region name; catching it here allows a clearer message
        // than Load's duplicate check.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            var stem = Path.GetFileNameWithoutExtension(f);
            if (!seen.Add(stem))
                throw new ContentException(display, at, $"'{path}/{stem}' is both an .svg and a .png picture");
            yield return new Entry(stem, path + "/" + stem, f, ReadSidecar(f, resources) ?? default, at);
        }
    }

    /// <summary>The ".sprite" file beside a picture, if there is one.</summary>
    internal static SpriteSidecar? ReadSidecar(string pictureFile, ResourceManager resources)
    {
        var sidecar = Path.ChangeExtension(pictureFile, SpriteSidecar.Extension);
        if (!File.Exists(sidecar))
            return null;
        // The sidecar gets its own display name, so mistakes in it are reported against that file
        // and not the atlas.
        using var doc = PrefabParser.ParseFile(sidecar, resources, out var display);
        return SpriteSidecarLoader.ReadRoot(doc.RootElement, display);
    }
}
