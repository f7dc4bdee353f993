using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Named pictures packed onto one or more page textures when the atlas loads. Regions keep the order the
/// atlas file lists them in and are found by name. In content an atlas is a ".atlas" file (JSON):
/// <code>
/// { "scale": 1, "padding": 2, "maxSize": 2048,
///   "regions": [
///     "Skin/Parts/clothes000",                      // one picture; the region takes its file name
///     "Skin/Parts/cloth01/",                        // a folder (ends in "/"): its pictures in name order
///     { "picture": "Texture/UI/panel", "name": "panel", "pivot": [0.5, 0.5], "border": [24, 24, 24, 24] } ] }
/// </code>
/// Pictures are SVG or PNG resource paths; "scale" rasterises SVG finer (2 gives 200 texels per world unit,
/// PNG only at 1); "padding" texels separate regions and repeat their edge texels, so filtering never
/// reads a neighbour; "maxSize" bounds a page's side. A picture's ".sprite" sidecar, or the entry's own
/// "pivot" and "border" (picture pixels), shape the region's sprite. Two regions may not share a name.
/// </summary>
public sealed class TextureAtlas : Asset
{
    public const string FileExtension = ".atlas";

    private readonly List<Texture2D> _pages = [];
    private readonly List<AtlasRegion> _regions = [];
    private readonly Dictionary<string, AtlasRegion> _byName = new(StringComparer.Ordinal);

    public IReadOnlyList<Texture2D> Pages => _pages;

    /// <summary>Every region, in the atlas's order.</summary>
    public IReadOnlyList<AtlasRegion> Regions => _regions;

    /// <summary>The region of a name, or null.</summary>
    public AtlasRegion? FindRegion(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The sprite of a region, or null when the atlas has no region of that name.</summary>
    public Sprite? GetSprite(string name) => FindRegion(name)?.Sprite;

    public override IEnumerable<Asset> Dependencies => _pages;

    internal void AddPage(Texture2D page) => _pages.Add(page);

    internal void AddRegion(AtlasRegion region)
    {
        _regions.Add(region);
        _byName.Add(region.Name, region);
    }

    protected override void OnRelease()
    {
        foreach (var page in _pages)
            page.Release();
    }
}
