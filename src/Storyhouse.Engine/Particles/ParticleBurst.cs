namespace Storyhouse.Engine.Particles;

/// <summary>
/// A number of particles emitted at once, <see cref="Time"/> seconds into each pass of the system, repeated
/// <see cref="Cycles"/> times <see cref="Interval"/> seconds apart, each time with <see cref="Probability"/>.
/// </summary>
public sealed class ParticleBurst
{
    public float Time;

    /// <summary>Particles per burst: a number or a range.</summary>
    public FloatRange Count = new(10f);

    public int Cycles = 1;

    public float Interval = 0.1f;

    /// <summary>0..1: the chance each cycle fires.</summary>
    public float Probability = 1f;
}
