/*
 * Checks how MeshRenderer turns a mesh into draw commands, and what Mesh itself accepts and
 * computes. Most cases use TwoQuads, whose two sub-meshes share an edge, and NewMeshObject, which
 * puts the renderer and the filter holding the mesh on one object. The scene is then drawn and its
 * commands and vertices are compared with the mesh data. Validation and bounds are tested on the
 * mesh alone, without drawing.
 */
using System.Numerics;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Rendering;

public sealed class MeshRendererTests : IDisposable
{
    private readonly RenderTestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Two quads side by side, one sub-mesh each.</summary>
    private static Mesh TwoQuads()
    {
        var mesh = new Mesh { Name = "quads" };
        // Vertices 1 and 2 form the shared edge, so two quads need six vertices rather than eight.
        // They are set before the triangles because indices are checked against the vertex count.
        mesh.Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), new(2, 0, 0), new(2, 1, 0)];
        mesh.Uv = [new(0, 0), new(0.5f, 0), new(0.5f, 1), new(0, 1), new(1, 0), new(1, 1)];
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        mesh.SetTriangles([1, 4, 5, 1, 5, 2], 1);
        return mesh;
    }

    private static MeshRenderer NewMeshObject(Mesh mesh, Vector3 position)
    {
        var renderer = RenderTestScene.Add<MeshRenderer>("mesh", position);
        // The renderer takes its geometry from a MeshFilter on the same object; without one it
        // draws nothing.
        renderer.GameObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        return renderer;
    }

    [Fact]
    public void Each_sub_mesh_draws_with_its_own_material_over_shared_vertices()
    {
        var sand = new Material();
        var edge = new Material();
        var renderer = NewMeshObject(TwoQuads(), new Vector3(10, 0, 0));
        renderer.SharedMaterials = [sand, edge];

        var frame = _scene.Draw();

        Assert.Equal(2, frame.Commands.Count);
        var (first, second) = (frame.Commands[0], frame.Commands[1]);
        Assert.Same(sand, first.State.Material);
        Assert.Same(edge, second.State.Material);
        // Both commands point at the same vertex range and differ in their indices, so a mesh with
        // many sub-meshes does not copy its vertices for each.
        Assert.Equal((first.VertexStart, first.VertexCount), (second.VertexStart, second.VertexCount));
        Assert.Equal(6, frame.Vertices.Length); // written once
        var quad = RenderTestScene.VerticesOf(frame, second);
        // The second sub-mesh starts with indices 1, 4, 5, so its first and third vertices are (1,
        // 0) and (2, 1), moved by the object's x of 10.
        Assert.Equal(new Vector3(11, 0, 0), quad[0].Position);
        Assert.Equal(new Vector3(12, 1, 0), quad[2].Position);
    }

    [Fact]
    public void Mesh_texture_coordinates_count_from_the_bottom_and_colours_default_to_white()
    {
        NewMeshObject(TwoQuads(), Vector3.Zero);

        var frame = _scene.Draw();

        var v = frame.Vertices;
        // The mesh counts v upwards and the frame counts it downwards, so v becomes 1 - v: (0, 0)
        // turns into (0, 1) and (0.5, 1) into (0.5, 0).
        Assert.Equal(new Vector2(0, 1), v[0].Uv);   // bottom-left of the picture
        Assert.Equal(new Vector2(0.5f, 0), v[2].Uv); // top of the picture
        Assert.All(v.ToArray(), x => Assert.Equal(new Rgba32(255, 255, 255, 255), x.Color));
    }

    [Theory]
    [InlineData(0, 2)] // no list: the shared material for every sub-mesh
    [InlineData(1, 1)] // a shorter list: the sub-meshes beyond it are not drawn
    [InlineData(3, 2)] // a longer list: extra materials have nothing to draw
    public void The_material_list_decides_which_sub_meshes_draw(int materials, int draws)
    {
        var renderer = NewMeshObject(TwoQuads(), Vector3.Zero);
        renderer.SharedMaterial = new Material();
        // The list is set after the single material, and an empty list must leave that material in
        // place for both sub-meshes.
        renderer.SharedMaterials = Enumerable.Range(0, materials).Select(_ => (Material?)new Material()).ToArray();

        var frame = _scene.Draw();

        Assert.Equal(draws, frame.Commands.Count);
        if (materials == 0)
            Assert.All(frame.Commands, c => Assert.Same(renderer.SharedMaterial, c.State.Material));
    }

    [Fact]
    public void Triangles_outside_the_vertices_or_not_whole_are_refused_with_the_mesh_name()
    {
        var mesh = new Mesh { Name = "terrain" };
        mesh.Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0)];

        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        var outside = Assert.Throws<ArgumentOutOfRangeException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Contains("terrain", outside.Message);
        Assert.Contains("index 3", outside.Message);
        // Two indices do not make a triangle. Assert.Throws wants the exact type, so the
        // out-of-range exception, which derives from this one, would not pass.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1], 0));
    }

    [Fact]
    public void Bounds_cover_the_vertices_after_recalculation()
    {
        var mesh = TwoQuads();
        // The shift moves x from 0..2 to -3..-1 and z from 0 to 1, so bounds left over from the
        // old vertices would not match.
        mesh.Vertices = [.. mesh.Vertices.Select(v => v + new Vector3(-3, 0, 1))];
        mesh.RecalculateBounds();

        Assert.Equal((new Vector3(-3, 0, 1), new Vector3(-1, 1, 1)), mesh.Bounds);
    }

    [Fact]
    public void A_mesh_without_a_filter_or_vertices_draws_nothing()
    {
        RenderTestScene.Add<MeshRenderer>("no filter");
        NewMeshObject(new Mesh(), Vector3.Zero);

        Assert.Empty(_scene.Draw().Commands);
    }
}
