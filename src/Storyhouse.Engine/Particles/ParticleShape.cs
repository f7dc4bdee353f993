using System.Numerics;

namespace Storyhouse.Engine.Particles;

/// <summary>Where particles are born and their first direction, in the emitter's space.</summary>
public sealed class ParticleShape
{
    public ParticleShapeType Type = ParticleShapeType.Cone;

    /// <summary>Circle radius, half the width of a cone's base or an edge.</summary>
    public float Radius = 0.5f;

    /// <summary>Degrees a cone's fan opens to each side of up.</summary>
    public float Angle = 25f;

    /// <summary>Degrees of directions a point or a circle uses, centred on up (360: all around).</summary>
    public float Arc = 360f;

    public Vector2 BoxSize = Vector2.One;

    /// <summary>Circles: born on the rim instead of inside.</summary>
    public bool EmitFromEdge;

    /// <summary>0..1: how far each direction is turned towards a random one.</summary>
    public float RandomDirection;

    /// <summary>Degrees the whole shape is turned (180 points a cone down).</summary>
    public float Rotation;

    public Vector2 Offset;
}
