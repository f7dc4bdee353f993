using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Physics;

/// <summary>
/// A contact as one side sees it. <see cref="Collider"/> and <see cref="Rigidbody"/> are the other side's;
/// <see cref="OtherCollider"/> and <see cref="OtherRigidbody"/> are the receiver's own. Contact normals point from
/// the other collider towards the receiver. <see cref="RelativeVelocity"/> is the other body's velocity minus the
/// receiver's, taken when the contact began (zero on exit).
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] _contacts;

    internal Collision2D(Collider2D collider, Collider2D otherCollider, ContactPoint2D[] contacts, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Rigidbody = collider.Attached;
        OtherRigidbody = otherCollider.Attached;
        _contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    public Collider2D Collider { get; }

    public Collider2D OtherCollider { get; }

    public Rigidbody2D? Rigidbody { get; }

    public Rigidbody2D? OtherRigidbody { get; }

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public IReadOnlyList<ContactPoint2D> Contacts => _contacts;

    public int ContactCount => _contacts.Length;

    public Vector2 RelativeVelocity { get; }

    public ContactPoint2D GetContact(int index) => _contacts[index];
}
