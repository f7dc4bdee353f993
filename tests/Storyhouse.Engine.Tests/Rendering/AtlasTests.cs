/*
 * Checks that atlases and sprites load from text content: SVG pictures, .sprite sidecars with
 * pivot and border, and .atlas files that list regions. Tests write their files into a content
 * fixture first and then load them by path without the extension. They cover region order and
 * packing, the effect of an atlas scale, defaults without a sidecar, and errors that carry the
 * file, the JSON location and a reason.
 */
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Tests.Content;

namespace Storyhouse.Engine.Tests.Rendering;

public sealed class AtlasTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Draws one solid rectangle over the full size, so a texel read anywhere inside the picture
    /// has a known colour.
    /// </summary>
    private void Picture(string path, int w, int h, string color) =>
        _content.Write(path, $"""<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}"><rect width="{w}" height="{h}" fill="{color}"/></svg>""");

    private T? Load<T>(string path) where T : Engine.Resources.Asset => _content.Host.Engine.Resources.Load<T>(path);

    [Fact]
    public void An_atlas_packs_its_pictures_at_load_in_the_listed_order_and_finds_them_by_name()
    {
        // A picture with nothing visible in it still gets its region, at index 0.
        Picture("Skin/Parts/clothes000.svg", 4, 4, "#00000000");
        Picture("Skin/Parts/cloth01/cloth01_top.svg", 120, 80, "#F28B82");
        Picture("Skin/Parts/cloth01/cloth01_shoeL.svg", 30, 20, "#8C5A3C");
        Picture("Texture/panel.svg", 60, 60, "#FFF4E0");
        _content.Write("Skin/Parts/cloth01/cloth01_shoeL.sprite", """{ "pivot": [0.5, 0] }""");
        // An entry ending in a slash stands for the pictures of that folder, taken in name order:
        // the shoe comes before the top although it was written later. Regions are named after the
        // file unless the entry gives a "name".
        _content.Write("Skin/cloth01_Atlas.atlas", """
            // the reference outfit
            { "regions": [ "Skin/Parts/clothes000", "Skin/Parts/cloth01/",
                           { "picture": "Texture/panel", "name": "panel", "border": [10, 10, 10, 10] } ] }
            """);

        var atlas = Load<TextureAtlas>("Skin/cloth01_Atlas")!;

        Assert.Equal(["clothes000", "cloth01_shoeL", "cloth01_top", "panel"], atlas.Regions.Select(r => r.Name));
        Assert.Equal([0, 1, 2, 3], atlas.Regions.Select(r => r.Index));
        var top = atlas.FindRegion("cloth01_top")!;
        Assert.Equal((120f, 80f), (top.Width, top.Height));
        // An offset of 60 and 40 is the middle of the 120 by 80 picture, well away from filtered
        // edges.
        Assert.Equal(new Rgba32(0xF2, 0x8B, 0x82, 255), top.Texture.GetPixel(top.Rect.X + 60, top.Rect.Y + 40));
        // Padding repeats the edge texels, so filtering at the border never reads a neighbour.
        Assert.Equal(top.Texture.GetPixel(top.Rect.X, top.Rect.Y), top.Texture.GetPixel(top.Rect.X - 1, top.Rect.Y - 1));
        // The shoe's pivot comes from its sidecar, while the panel's border comes from the atlas
        // entry itself.
        Assert.Equal(new Vector2(0.5f, 0f), atlas.GetSprite("cloth01_shoeL")!.Pivot);
        Assert.Equal(new Vector4(10), atlas.GetSprite("panel")!.Border);
        Assert.Null(atlas.FindRegion("cloth01_hat"));
        var rects = atlas.Regions.Select(r => r.Rect).ToArray();
        // Compares each pair of regions once. The overlap is measured as an area, so regions that
        // merely share an edge pass.
        for (var i = 0; i < rects.Length; i++)
            for (var j = i + 1; j < rects.Length; j++)
                Assert.Equal(0, rects[i].Intersect(rects[j]).Width * rects[i].Intersect(rects[j]).Height);
    }

    [Fact]
    public void An_atlas_at_scale_two_has_twice_the_texels_and_the_same_picture_size()
    {
        Picture("Parts/a.svg", 50, 20, "#7BC47F");
        _content.Write("Parts/Fine.atlas", """{ "scale": 2, "regions": [ "Parts/a" ] }""");
        var region = Load<TextureAtlas>("Parts/Fine")!.Regions[0];
        // The rectangle counts texels, 50 × 2 by 20 × 2, while Width and Height stay in picture
        // units. The sprite's size of 0.5 by 0.2 follows from the picture at 100 units to one
        // world unit, so a finer atlas does not enlarge it on screen.
        Assert.Equal((100, 40), (region.Rect.Width, region.Rect.Height));
        Assert.Equal((50f, 20f), (region.Width, region.Height));
        Assert.Equal(new Vector2(0.5f, 0.2f), region.Sprite.Size);
    }

    [Fact]
    public void A_sidecar_gives_a_picture_its_pivot_and_nine_slice_border()
    {
        Picture("Texture/button.svg", 80, 40, "#FFE08A");
        _content.Write("Texture/button.sprite", """{ "pivot": [0, 1], "border": [12, 8, 12, 8] }""");
        Picture("Texture/plain.svg", 10, 10, "#FFE08A");

        var button = Load<Sprite>("Texture/button")!;
        Assert.Equal(new Vector2(0, 1), button.Pivot);
        Assert.Equal(new Vector4(12, 8, 12, 8), button.Border);
        // Without a sidecar the pivot falls back to the centre.
        Assert.Equal(new Vector2(0.5f), Load<Sprite>("Texture/plain")!.Pivot);
    }

    /// <summary>
    /// In the second case both entries take the name "a" from the same file. In the fourth the left
    /// and right borders add up to 60 on a picture 50 wide. In the last the regions are valid, yet
    /// the unknown key alone is enough to refuse the atlas.
    /// </summary>
    [Theory]
    [InlineData("""{ "regions": [ "Parts/none" ] }""", "$.regions[0]", "no picture 'Parts/none'")]
    [InlineData("""{ "regions": [ "Parts/a", { "picture": "Parts/a" } ] }""", "$.regions[1]", "a second region named 'a'")]
    [InlineData("""{ "regions": [ "Parts/empty/" ] }""", "$.regions[0]", "no folder 'Parts/empty/'")]
    [InlineData("""{ "regions": [ { "picture": "Parts/a", "border": [30, 0, 30, 0] } ] }""", "$.regions[0]", "does not fit")]
    [InlineData("""{ "regions": [], "scale": 1 }""", "$.regions", "expected a list")]
    [InlineData("""{ "pages": 2, "regions": [ "Parts/a" ] }""", "$.pages", "unknown key")]
    public void A_broken_atlas_names_the_file_the_entry_and_the_reason(string json, string location, string reason)
    {
        Picture("Parts/a.svg", 50, 20, "#7BC47F");
        _content.Write("Parts/Broken.atlas", json);
        var fault = Assert.Throws<ContentException>(() => Load<TextureAtlas>("Parts/Broken"));
        // Only the end of the path is compared, because the part before it depends on where the
        // fixture keeps its content.
        Assert.EndsWith("Parts/Broken.atlas", fault.File);
        Assert.Equal(location, fault.Location);
        Assert.Contains(reason, fault.Reason);
    }
}
