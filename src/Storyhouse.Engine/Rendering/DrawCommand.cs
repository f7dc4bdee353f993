using System.Numerics;

namespace Storyhouse.Engine.Rendering;

/// <summary>One draw: a range of the frame's vertices and indices with its state.</summary>
public readonly record struct DrawCommand(
    int Pass,
    int VertexStart,
    int VertexCount,
    int IndexStart,
    int IndexCount,
    DrawState State,
    object? Source);
