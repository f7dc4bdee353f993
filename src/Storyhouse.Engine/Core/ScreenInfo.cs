namespace Storyhouse.Engine.Core;

/// <summary>The game's screen: the size in pixels that cameras and canvases lay out against.</summary>
public sealed class ScreenInfo(int width, int height)
{
    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    /// <summary>Dots per inch of the display; hosts that know it set it.</summary>
    public float Dpi { get; set; } = 160f;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a screen size");
        Width = width;
        Height = height;
    }
}
