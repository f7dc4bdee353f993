/*
 * Gives the physics tests a headless host, factories for boxes with and without a body, and a
 * component that logs contacts. Tests build a scene with the factories, step the host and then
 * read transforms or the log. With a frame of 0.02 seconds, one simulated second takes 50 frames.
 */
using Storyhouse.Testing;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Physics;

namespace Storyhouse.Engine.Tests.Physics;

/// <summary>A headless engine whose frames are exactly one fixed step, with helpers to build small scenes.</summary>
internal sealed class PhysicsWorld : IDisposable
{
    public HeadlessHost Host { get; } = new(contentRoot: TestContent.None, frameDelta: 0.02f);

    public PhysicsSystem2D System => Host.Engine.GetSystem<PhysicsSystem2D>();

    /// <summary>A static box whose top is at <paramref name="top"/>.</summary>
    public BoxCollider2D Floor(float top = 0.5f, float width = 20f, string name = "Floor")
    {
        var go = new GameObject(name);
        // The box is one unit high and centred on its object, so the centre lies half a unit below
        // the top: a top of 0.5 gives y = 0.
        go.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, 1f);
        return box;
    }

    public Rigidbody2D Crate(string name, Vector2 position, Vector2? size = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 0f);
        // With the default size, a crate resting on a floor whose top is 0.5 has its centre at y =
        // 1, the value many tests compare with.
        go.AddComponent<BoxCollider2D>().Size = size ?? Vector2.One;
        return go.AddComponent<Rigidbody2D>();
    }

    /// <summary>
    /// The box is static because its object gets a collider but no Rigidbody2D.
    /// </summary>
    public static BoxCollider2D StaticBox(string name, Vector2 position, Vector2 size, int layer = Layers.Default)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(position, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records every physics notification its object receives.</summary>
internal sealed class ContactLog : Behaviour, ICollisionEnter2D, ICollisionExit2D, ITriggerEnter2D, ITriggerExit2D
{
    /// <summary>
    /// Holds all four kinds of notification in order of arrival, as text such as "enter Floor",
    /// where the name is that of the other collider.
    /// </summary>
    public readonly List<string> Events = [];
    public readonly List<Collision2D> Enters = [];
    public Action<Collision2D>? OnEnter;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        Events.Add("enter " + collision.Collider.Name);
        Enters.Add(collision);
        // Runs after both lists have the new entry, so a callback that reads the log finds the
        // current contact in it.
        OnEnter?.Invoke(collision);
    }

    public void OnCollisionExit2D(Collision2D collision) => Events.Add("exit " + collision.Collider.Name);

    public void OnTriggerEnter2D(Collider2D other) => Events.Add("trigger enter " + other.Name);

    public void OnTriggerExit2D(Collider2D other) => Events.Add("trigger exit " + other.Name);
}
