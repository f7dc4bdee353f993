using nkast.Aether.Physics2D.Collision.Shapes;

namespace Storyhouse.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> at <see cref="Collider2D.Offset"/>; scaled by the larger of the object's X and Y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value)
                return;
            _radius = value;
            ShapeDirty = true;
        }
    }

    internal override bool BuildShapes(Affine2D toHost, List<Shape> shapes, out string? problem)
    {
        problem = null;
        if (!(_radius > 0f) || !float.IsFinite(_radius))
        {
            problem = $"the radius {_radius} must be above zero";
            return false;
        }
        var radius = _radius * toHost.MaxAxisScale;
        if (radius <= 1e-6f)
            return false; // scaled to nothing
        shapes.Add(new CircleShape(radius, Density) { Position = A(toHost.Apply(Offset)) });
        return true;
    }
}
