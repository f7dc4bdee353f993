/*
 * Checks that prefab JSON sets the properties of bodies and colliders by name. It writes two
 * prefabs into a content fixture, loads and instantiates them, and reads the components back. It
 * then runs the simulation until the cart lies on the ground, which shows that the authored values
 * reach the physics as well as the properties.
 */
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Physics;
using Storyhouse.Engine.Tests.Content;

namespace Storyhouse.Engine.Tests.Physics;

public sealed class PhysicsContentTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Bodies_and_colliders_are_authored_by_their_property_names()
    {
        _content.Write("Objects/Cart.prefab", """
            { "name": "Cart", "position": [0, 3], "layer": "Character",
              "components": [
                { "type": "Rigidbody2D", "BodyType": "Dynamic", "GravityScale": 0.5, "FreezeRotation": true,
                  "CollisionDetectionMode": "Continuous" },
                { "type": "BoxCollider2D", "Size": [2, 0.5], "Offset": [0, 0.25], "Friction": 0.1 } ],
              "children": [
                { "name": "Sensor", "position": [0, 1],
                  "components": [ { "type": "CircleCollider2D", "Radius": 0.3, "IsTrigger": true } ] } ] }
            """);
        _content.Write("Objects/Ground.prefab", """
            { "name": "Ground",
              "components": [ { "type": "PolygonCollider2D", "Paths": [ [[-5, -1], [5, -1], [5, 0], [-5, 0]] ] },
                              { "type": "EdgeCollider2D", "Points": [[-5, 0], [-5, 3]], "enabled": false } ] }
            """);
        var cart = EngineObject.Instantiate(_content.Host.Engine.Resources.Load<Prefab>("Objects/Cart")!);
        var ground = EngineObject.Instantiate(_content.Host.Engine.Resources.Load<Prefab>("Objects/Ground")!);

        var rb = cart.GetComponent<Rigidbody2D>()!;
        Assert.Equal(0.5f, rb.GravityScale);
        Assert.Equal(CollisionDetectionMode2D.Continuous, rb.CollisionDetectionMode);
        // The body holds its own box and the circle of the child "Sensor", which has no body of
        // its own and so belongs to the one above it.
        Assert.Equal(2, rb.AttachedColliders.Count);
        Assert.True(cart.Transform.Find("Sensor")!.GetComponent<CircleCollider2D>()!.IsTrigger);
        Assert.Equal(1, ground.GetComponent<PolygonCollider2D>()!.ShapeCount);
        // The edge collider is authored with "enabled" false, so it has no shapes even though its
        // points are valid.
        Assert.Equal(0, ground.GetComponent<EdgeCollider2D>()!.ShapeCount);

        _content.Host.FrameDelta = 0.02f;
        // At half gravity the cart needs about 1.1 seconds to fall its 3 units (the square root of
        // 6 / 4.905), so 3 seconds leave time to settle.
        _content.Host.StepSeconds(3f);
        // The box's bottom (offset 0.25, half height 0.25) rests on the ground's top at 0.
        Assert.Equal(0.0, cart.Transform.Position.Y, 0.03);
    }
}
