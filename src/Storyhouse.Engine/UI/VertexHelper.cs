using System.Numerics;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>
/// The mesh a control builds in <see cref="Graphic.OnPopulateMesh"/>: vertices in the control's rectangle
/// space and triangles over them. A mesh may use several textures (a text over several glyph pages):
/// <see cref="SetTexture"/> starts a section that draws with that texture, and its triangles may only use
/// vertices added after it.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly List<Section> _sections = [];

    internal readonly record struct Section(Texture? Texture, bool HasTexture, int VertexStart, int IndexStart);

    public int CurrentVertCount => _vertices.Count;

    public int CurrentIndexCount => _indices.Count;

    internal IReadOnlyList<UIVertex> Vertices => _vertices;

    internal IReadOnlyList<int> Indices => _indices;

    internal IReadOnlyList<Section> Sections => _sections;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
        _sections.Clear();
    }

    public void AddVert(Vector3 position, Color color, Vector2 uv) => _vertices.Add(new UIVertex(position, Rgba32.From(color), uv));

    public void AddVert(Vector3 position, Rgba32 color, Vector2 uv) => _vertices.Add(new UIVertex(position, color, uv));

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a quad from corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length != 4)
            throw new ArgumentException("a quad has 4 vertices", nameof(quad));
        var start = _vertices.Count;
        foreach (var v in quad)
            _vertices.Add(v);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public UIVertex GetVertex(int index) => _vertices[index];

    public void SetVertex(int index, UIVertex vertex) => _vertices[index] = vertex;

    /// <summary>Triangles added from now on draw with <paramref name="texture"/> instead of the control's own.</summary>
    public void SetTexture(Texture? texture) => _sections.Add(new Section(texture, true, _vertices.Count, _indices.Count));
}
