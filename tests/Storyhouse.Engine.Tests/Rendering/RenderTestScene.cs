/*
 * Supplies the shared setup for rendering tests: a host, a main camera at z = -10 and helpers that
 * read the drawn geometry. A test adds components with Add, calls Draw to step one frame, and
 * passes the returned list and a command to the vertex helpers. The instance owns the host, so the
 * test must dispose it.
 */
using Storyhouse.Testing;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Rendering;

/// <summary>A headless engine with one orthographic camera; steps a frame and hands back what it drew.</summary>
public sealed class RenderTestScene : IDisposable
{
    public RenderTestScene(string? contentRoot = null)
    {
        Host = new HeadlessHost(contentRoot: contentRoot ?? TestContent.None);
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 0, -10);
        Camera = go.AddComponent<Camera>();
        Camera.OrthographicSize = 9.6f;
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public RenderSystem Renderer => Host.Engine.GetSystem<RenderSystem>();

    /// <summary>
    /// Each call steps the host, so drawing twice also advances game time twice.
    /// </summary>
    public DrawList Draw()
    {
        Host.Step();
        return Renderer.Frame;
    }

    /// <summary>
    /// The position is set before the component is added, so the component starts out in its final
    /// place.
    /// </summary>
    public static T Add<T>(string name, Vector3 position = default) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    /// <summary>The vertices a command drew, in index order.</summary>
    public static Vertex[] VerticesOf(DrawList frame, DrawCommand command)
    {
        // Indices point into the vertex list of the whole frame, so VertexStart is not added.
        // Shared corners repeat: a quad gives 6 entries for 4 corners.
        var result = new Vertex[command.IndexCount];
        for (var i = 0; i < command.IndexCount; i++)
            result[i] = frame.Vertices[frame.Indices[command.IndexStart + i]];
        return result;
    }

    /// <summary>Every distinct vertex a command uses.</summary>
    public static Vertex[] UsedVertices(DrawList frame, DrawCommand command) =>
        VerticesOf(frame, command).DistinctBy(v => (v.Position, v.Uv, v.Color)).ToArray();

    public void Dispose() => Host.Dispose();
}
