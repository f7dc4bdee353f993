using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Rendering;

/// <summary>What a renderer needs while it emits its geometry.</summary>
public readonly struct RenderContext(DrawList list, Camera? camera)
{
    public DrawList List { get; } = list;

    /// <summary>The camera drawing; null when a screen-space overlay canvas draws the renderer in its pass (positions are screen pixels).</summary>
    public Camera? Camera { get; } = camera;
}
