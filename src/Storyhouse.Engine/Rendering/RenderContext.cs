using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Rendering;

/// <summary>What a renderer needs while it emits its geometry.</summary>
public readonly struct RenderContext(DrawList list, Camera camera)
{
    public DrawList List { get; } = list;

    public Camera Camera { get; } = camera;
}
