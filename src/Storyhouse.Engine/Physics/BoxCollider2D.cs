/*
 * Turns a size and offset into one four-cornered polygon in the host body's frame. Setting a size
 * only marks the shape dirty; the base class's Rebuild later calls BuildShapes, which validates
 * it.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Storyhouse.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider2D.Offset"/> in the object's local space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value)
                return;
            _size = value;
            ShapeDirty = true;
        }
    }

    internal override bool BuildShapes(Affine2D toHost, List<Shape> shapes, out string? problem)
    {
        problem = null;
        // Negated comparisons also reject NaN, which a plain "<= 0" test would let through.
        if (!(_size.X > 0f) || !(_size.Y > 0f) || !float.IsFinite(_size.X) || !float.IsFinite(_size.Y))
        {
            problem = $"the box size ({_size.X}, {_size.Y}) must be above zero on both axes";
            return false;
        }
        // The product is the signed area on the host; problem stays null, so Rebuild logs nothing.
        if (MathF.Abs(toHost.Determinant * _size.X * _size.Y) <= 1e-12f)
            return false; // scaled to nothing

        var h = _size * 0.5f;
        var o = Offset;
        var vertices = new Vertices(4)
        {
            A(toHost.Apply(o + new Vector2(-h.X, -h.Y))),
            A(toHost.Apply(o + new Vector2(h.X, -h.Y))),
            A(toHost.Apply(o + new Vector2(h.X, h.Y))),
            A(toHost.Apply(o + new Vector2(-h.X, h.Y))),
        };
        // An X scale of -1 swaps left and right corners, turning the order clockwise.
        if (toHost.Determinant < 0f)
            vertices.Reverse(); // mirrored: keep the corners counter-clockwise
        // AddFixture overwrites this density, using 0 when no rigid body is attached.
        shapes.Add(new PolygonShape(vertices, Density));
        return true;
    }
}
