namespace Storyhouse.Engine.Rendering;

/// <summary>A texture cameras can draw into; its content lives on the device only.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a render texture size");
        Width = width;
        Height = height;
    }

    public override int Width { get; }

    public override int Height { get; }
}
