using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> at the object's placement: sub-mesh i with
/// material i. Without a list of materials every sub-mesh uses the shared material; with one, sub-meshes
/// beyond it are not drawn. A null entry draws with the default sprite shader.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>One material per sub-mesh.</summary>
    public Material?[] SharedMaterials { get; set; } = [];

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (GetComponent<MeshFilter>()?.SharedMesh is not { VertexCount: > 0 } mesh)
                return base.Bounds;
            var m = Transform.LocalToWorldMatrix;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in mesh.Vertices)
            {
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return (min, max);
        }
    }

    public Material? MaterialFor(int subMesh)
    {
        if (SharedMaterials.Length == 0)
            return SharedMaterial;
        return subMesh < SharedMaterials.Length ? SharedMaterials[subMesh] : null;
    }

    public override void Render(in RenderContext context)
    {
        var mesh = GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh is null || mesh.VertexCount == 0)
            return;
        var list = context.List;
        var count = mesh.VertexCount;
        var positions = mesh.Vertices;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var hasUv = uv.Length == count;
        var hasColors = colors.Length == count;
        var m = Transform.LocalToWorldMatrix;
        var vertices = list.AddVertices(count, out var start);
        var white = new Rgba32(255, 255, 255, 255);
        for (var i = 0; i < count; i++)
        {
            // Mesh v counts from the bottom of the picture, the frame's from the top.
            var t = hasUv ? new Vector2(uv[i].X, 1f - uv[i].Y) : Vector2.Zero;
            vertices[i] = new Vertex(Vector3.Transform(positions[i], m), t, hasColors ? Rgba32.From(colors[i]) : white);
        }
        var drawn = SharedMaterials.Length == 0 ? mesh.SubMeshCount : Math.Min(mesh.SubMeshCount, SharedMaterials.Length);
        for (var s = 0; s < drawn; s++)
        {
            var triangles = mesh.GetTriangles(s);
            if (triangles.Length == 0)
                continue;
            var material = MaterialFor(s);
            var state = DrawState.For(MainTextureOr(null), material);
            state.Properties = PropertyBlock;
            list.DrawIndexed(state, start, count, triangles, this);
        }
    }
}
