using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Physics;

/// <summary>
/// What a ray found. The default value (no <see cref="Collider"/>) means nothing was hit; the struct converts to
/// false then, so <c>if (hit)</c> reads naturally.
/// </summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
