using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Rendering;

/// <summary>What is drawn in place of a picture that is missing or could not be used: a magenta and black checker.</summary>
public static class Placeholders
{
    public static readonly Rgba32 Magenta = new(255, 0, 255, 255);

    /// <summary>A checker of 8-texel squares.</summary>
    public static PixelImage CheckerPixels(int size = 64)
    {
        var image = new PixelImage(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
                image.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? Magenta : new Rgba32(0, 0, 0, 255));
        }
        return image;
    }

    public static Texture2D CheckerTexture(int size = 64) => new(CheckerPixels(size)) { Name = "placeholder", FilterMode = FilterMode.Point };

    /// <summary>
    /// The sprite at a resource path, or, when there is none, a 1 x 1 unit checker and an error naming the
    /// path: a missing picture shows up on screen instead of leaving a hole or stopping the game.
    /// </summary>
    public static Sprite SpriteOrChecker(this ResourceManager resources, string path)
    {
        var sprite = resources.Load<Sprite>(path);
        if (sprite is not null)
            return sprite;
        Log.Error($"Picture '{path}' not found: no {path}.svg or {path}.png in {resources.Relative(resources.Root)}; drawing a checker placeholder");
        return new Sprite(CheckerTexture(100)) { Name = path };
    }
}
