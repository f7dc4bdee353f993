using System.Numerics;
using System.Runtime.InteropServices;

namespace Storyhouse.Engine.Rendering;

/// <summary>One vertex of a draw: position in the pass's space, texture coordinate (v = 0 at the top row), colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex(Vector3 position, Vector2 uv, Rgba32 color)
{
    public Vector3 Position = position;
    public Vector2 Uv = uv;
    public Rgba32 Color = color;
}
