using System.Numerics;

namespace Storyhouse.Engine.Rendering;

public enum BlendMode
{
    /// <summary>Straight alpha over what is there.</summary>
    Alpha,
    Additive,
    Multiply,
    Premultiplied,
}

/// <summary>How a draw uses the stencil: sprite masks write it, masked sprites test it.</summary>
public enum StencilMode
{
    None,
    /// <summary>Writes the mask's shape (where texels are opaque enough) and draws no colour.</summary>
    WriteMask,
    VisibleInsideMask,
    VisibleOutsideMask,
    /// <summary>Takes a mask's shape away again (the end of its sorting range) and draws no colour.</summary>
    EraseMask,
}

/// <summary>Everything about a draw except its geometry.</summary>
public struct DrawState
{
    public Texture? Texture;
    public Material? Material;
    public BlendMode Blend;
    public StencilMode Stencil;

    /// <summary>Screen-pixel scissor (origin bottom-left), or null for none.</summary>
    public RectInt? Clip;

    /// <summary>Alpha below which a mask-writing draw writes nothing.</summary>
    public float AlphaCutoff;

    /// <summary>Per-renderer values over the material's (see <see cref="MaterialPropertyBlock"/>), or null.</summary>
    public MaterialPropertyBlock? Properties;

    public static DrawState For(Texture? texture, Material? material = null) =>
        new() { Texture = texture, Material = material, Blend = BlendMode.Alpha, AlphaCutoff = 0.1f };

    /// <summary>True when two draws can go to the device as one (same texture, material, blend, stencil, clip).</summary>
    public readonly bool Matches(in DrawState other) =>
        ReferenceEquals(Texture, other.Texture) && ReferenceEquals(Material, other.Material)
        && ReferenceEquals(Properties, other.Properties) && Blend == other.Blend && Stencil == other.Stencil
        && Clip == other.Clip && (Stencil is not (StencilMode.WriteMask or StencilMode.EraseMask) || AlphaCutoff == other.AlphaCutoff);
}

/// <summary>A camera or overlay pass: where the frame draws and with which view.</summary>
public sealed class RenderPass
{
    /// <summary>The camera, or null for a screen-space overlay (canvas) pass.</summary>
    public Rendering.Camera? Camera { get; init; }

    /// <summary>Row-vector matrix from the pass's space to clip space.</summary>
    public Matrix4x4 ViewProjection { get; init; } = Matrix4x4.Identity;

    /// <summary>Null draws to the screen.</summary>
    public RenderTexture? Target { get; init; }

    /// <summary>Viewport in target pixels, origin bottom-left.</summary>
    public RectInt Viewport { get; init; }

    public Color? ClearColor { get; init; }

    /// <summary>Clears the stencil at the start of the pass.</summary>
    public bool ClearStencil { get; init; } = true;

    /// <summary>Image effects applied, in order, to what the pass drew before it reaches its target.</summary>
    public IReadOnlyList<Material> Effects { get; init; } = [];

    public int FirstCommand { get; internal set; }

    public int CommandCount { get; internal set; }
}

/// <summary>One draw: a range of the frame's vertices and indices with its state.</summary>
public readonly record struct DrawCommand(
    int Pass,
    int VertexStart,
    int VertexCount,
    int IndexStart,
    int IndexCount,
    DrawState State,
    object? Source);

/// <summary>
/// What one frame asks the device to draw, in order: passes, each with its commands. Geometry goes into
/// shared growing buffers, so a steady frame allocates nothing. Built by the render system, consumed by a
/// device; tests read it to see what was drawn.
/// </summary>
public sealed class DrawList
{
    private Vertex[] _vertices = new Vertex[4096];
    private int[] _indices = new int[6144];
    private readonly List<DrawCommand> _commands = [];
    private readonly List<RenderPass> _passes = [];
    private int _vertexCount;
    private int _indexCount;

    public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    public IReadOnlyList<DrawCommand> Commands => _commands;

    public IReadOnlyList<RenderPass> Passes => _passes;

    /// <summary>Game time of the frame in seconds: shaders read it as "_Time" (water waves).</summary>
    public float Time { get; set; }

    public void Reset()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _commands.Clear();
        _passes.Clear();
    }

    public void BeginPass(RenderPass pass)
    {
        EndPass();
        pass.FirstCommand = _commands.Count;
        _passes.Add(pass);
    }

    /// <summary>Adds a draw. <paramref name="indices"/> count from the first of <paramref name="vertices"/>.</summary>
    public void Draw(in DrawState state, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, object? source = null)
    {
        if (_passes.Count == 0)
            throw new InvalidOperationException("a draw needs a pass: call BeginPass first");
        if (vertices.Length == 0 || indices.Length == 0)
            return;
        EnsureCapacity(vertices.Length, indices.Length);
        var baseVertex = _vertexCount;
        vertices.CopyTo(_vertices.AsSpan(_vertexCount));
        _vertexCount += vertices.Length;
        var start = _indexCount;
        for (var i = 0; i < indices.Length; i++)
            _indices[_indexCount++] = indices[i] + baseVertex;
        _commands.Add(new DrawCommand(_passes.Count - 1, baseVertex, vertices.Length, start, indices.Length, state, source));
    }

    /// <summary>
    /// Reserves <paramref name="count"/> vertices for the caller to fill, for geometry several draws share (a
    /// mesh's sub-meshes). The span is valid until the next call that adds geometry.
    /// </summary>
    public Span<Vertex> AddVertices(int count, out int start)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        EnsureCapacity(count, 0);
        start = _vertexCount;
        _vertexCount += count;
        return _vertices.AsSpan(start, count);
    }

    /// <summary>A draw over vertices added before; <paramref name="indices"/> count from <paramref name="vertexStart"/>.</summary>
    public void DrawIndexed(in DrawState state, int vertexStart, int vertexCount, ReadOnlySpan<int> indices, object? source = null)
    {
        if (_passes.Count == 0)
            throw new InvalidOperationException("a draw needs a pass: call BeginPass first");
        if (vertexStart < 0 || vertexCount < 0 || vertexStart + vertexCount > _vertexCount)
            throw new ArgumentOutOfRangeException(nameof(vertexStart), $"vertices {vertexStart}..{vertexStart + vertexCount} are not in the frame");
        if (vertexCount == 0 || indices.Length == 0)
            return;
        EnsureCapacity(0, indices.Length);
        var start = _indexCount;
        for (var i = 0; i < indices.Length; i++)
        {
            var index = indices[i];
            if ((uint)index >= (uint)vertexCount)
                throw new ArgumentOutOfRangeException(nameof(indices), $"index {index} at {i} is outside the {vertexCount} vertices of the draw");
            _indices[_indexCount++] = index + vertexStart;
        }
        _commands.Add(new DrawCommand(_passes.Count - 1, vertexStart, vertexCount, start, indices.Length, state, source));
    }

    private static readonly int[] s_quad = [0, 1, 2, 0, 2, 3];

    /// <summary>A quad from corners in order bottom-left, bottom-right, top-right, top-left.</summary>
    public void DrawQuad(in DrawState state, Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl,
        Vector2 uvTopLeft, Vector2 uvBottomRight, Rgba32 color, object? source = null)
    {
        Span<Vertex> v =
        [
            new(bl, new Vector2(uvTopLeft.X, uvBottomRight.Y), color),
            new(br, uvBottomRight, color),
            new(tr, new Vector2(uvBottomRight.X, uvTopLeft.Y), color),
            new(tl, uvTopLeft, color),
        ];
        Draw(state, v, s_quad, source);
    }

    /// <summary>Closes the running pass (called by <see cref="BeginPass"/> and at the end of the frame).</summary>
    public void EndPass()
    {
        if (_passes.Count == 0)
            return;
        var last = _passes[^1];
        last.CommandCount = _commands.Count - last.FirstCommand;
    }

    public IEnumerable<DrawCommand> CommandsOf(RenderPass pass)
    {
        for (var i = pass.FirstCommand; i < pass.FirstCommand + pass.CommandCount; i++)
            yield return _commands[i];
    }

    private void EnsureCapacity(int vertices, int indices)
    {
        if (_vertexCount + vertices > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices));
        if (_indexCount + indices > _indices.Length)
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices));
    }
}
