using System.Numerics;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// What one frame asks the device to draw, in order: passes, each with its commands. Geometry goes into
/// shared growing buffers and passes come from a pool, so a steady frame allocates nothing. Built by the render system, consumed by a
/// device; tests read it to see what was drawn.
/// </summary>
public sealed class DrawList
{
    private Vertex[] _vertices = new Vertex[4096];
    private int[] _indices = new int[6144];
    private readonly List<DrawCommand> _commands = [];
    private readonly List<RenderPass> _passes = [];
    private readonly List<RenderPass> _pool = [];
    private int _pooled;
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
        _pooled = 0;
    }

    /// <summary>Starts a pass made by the caller.</summary>
    public void BeginPass(RenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        EndPass();
        pass.FirstCommand = _commands.Count;
        _passes.Add(pass);
    }

    /// <summary>
    /// Starts a pass taken from the list's pool: the pass object is the list's and serves again after the
    /// next <see cref="Reset"/>. <paramref name="effects"/> are copied.
    /// </summary>
    public RenderPass BeginPass(Camera? camera, Matrix4x4 viewProjection, RectInt viewport, RenderTexture? target = null,
        Color? clearColor = null, bool clearStencil = true, IReadOnlyList<Material>? effects = null)
    {
        if (_pooled == _pool.Count)
            _pool.Add(new RenderPass());
        var pass = _pool[_pooled++];
        pass.Reuse(camera, viewProjection, viewport, target, clearColor, clearStencil, effects);
        BeginPass(pass);
        return pass;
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

    /// <summary>Cuts every draw added since command <paramref name="firstCommand"/> to a scissor rectangle (within any it had).</summary>
    internal void ClipCommands(int firstCommand, RectInt clip)
    {
        for (var i = firstCommand; i < _commands.Count; i++)
        {
            var c = _commands[i];
            var state = c.State;
            state.Clip = state.Clip is { } own ? own.Intersect(clip) : clip;
            _commands[i] = c with { State = state };
        }
    }

    /// <summary>Closes the running pass (called by <see cref="BeginPass(RenderPass)"/> and at the end of the frame).</summary>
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
