using System.Numerics;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>One vertex of a control's mesh: position in the control's rectangle space, colour, texture coordinate (v = 0 at the top row).</summary>
public struct UIVertex(Vector3 position, Rgba32 color, Vector2 uv)
{
    public Vector3 Position = position;
    public Rgba32 Color = color;
    public Vector2 Uv = uv;
}
