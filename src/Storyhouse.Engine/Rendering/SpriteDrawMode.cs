using System.Numerics;

namespace Storyhouse.Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite stretched over the draw size.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>The sprite repeated at its own size over the draw size, from the bottom-left corner.</summary>
    Tiled,
}
