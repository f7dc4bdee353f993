/*
 * Checks which cached assets UnloadUnusedAssets lets go and that a picture which cannot be read is
 * reported as a content error. An asset counts as used when something in the engine refers to it,
 * here a SpriteRenderer, and a kept sprite keeps its texture. Pictures are small SVG texts written
 * through the fixture before they are loaded.
 */
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Content;

public sealed class ResourceCacheTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    private const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="20" height="10"><rect width="20" height="10" fill="#3366cc"/></svg>""";

    [Fact]
    public void Unused_assets_are_released_and_referenced_ones_stay()
    {
        _content.Write("Texture/box.svg", Svg);
        _content.Write("Texture/other.svg", Svg);
        _content.Write("Data/Sofa.asset", """{ "type": "CatalogueEntry", "title": "Sofa" }""");
        var resources = _content.Host.Engine.Resources;
        var held = resources.Load<Sprite>("Texture/box")!;
        var loose = resources.Load<Sprite>("Texture/other")!;
        var data = resources.Load<CatalogueEntry>("Data/Sofa")!;
        // The 20 by 10 picture becomes 0.2 by 0.1 units, that is 100 pixels to a unit.
        Assert.Equal(new System.Numerics.Vector2(0.2f, 0.1f), held.Size);

        var go = new GameObject("s");
        // Only this assignment keeps the sprite; "loose" is still held by a local variable and is
        // released all the same.
        go.AddComponent<SpriteRenderer>().Sprite = held;
        var released = resources.UnloadUnusedAssets();

        Assert.Equal(2, released); // the loose sprite and its texture
        Assert.True(loose.IsReleased);
        Assert.True(loose.Texture.IsReleased);
        Assert.False(held.IsReleased);
        Assert.False(held.Texture.IsReleased); // kept through the sprite
        Assert.False(data.IsReleased);          // data assets are pinned
        Assert.NotSame(loose, resources.Load<Sprite>("Texture/other"));

        EngineObject.Destroy(go);
        // Destroy takes effect at the end of a frame, so without this step the renderer would
        // still hold the sprite.
        _content.Host.Step();
        resources.UnloadUnusedAssets();
        Assert.True(held.IsReleased);
    }

    [Fact]
    public void A_broken_picture_is_a_content_error_naming_the_file()
    {
        _content.Write("Texture/broken.svg", "<svg width='10'");
        var e = Assert.Throws<ContentException>(() => _content.Host.Engine.Resources.Load<Sprite>("Texture/broken"));
        Assert.EndsWith("broken.svg", e.File);
    }
}
