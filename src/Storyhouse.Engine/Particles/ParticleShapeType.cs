namespace Storyhouse.Engine.Particles;

/// <summary>Where new particles start and which way they fly (the shape's up is the object's up, turned by the shape's rotation).</summary>
public enum ParticleShapeType
{
    /// <summary>At the centre, in any direction within the arc.</summary>
    Point,

    /// <summary>Inside a disc (or on its rim), flying outwards.</summary>
    Circle,

    /// <summary>Across a base of twice the radius, flying up in a fan of the angle either side.</summary>
    Cone,

    /// <summary>Inside a box, flying up.</summary>
    Box,

    /// <summary>Along a line of twice the radius, flying up.</summary>
    Edge,
}
