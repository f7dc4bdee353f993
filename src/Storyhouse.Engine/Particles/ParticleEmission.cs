namespace Storyhouse.Engine.Particles;

/// <summary>How many particles a system makes: a steady rate while it emits, and bursts at times of each pass.</summary>
public sealed class ParticleEmission
{
    public bool Enabled = true;

    /// <summary>Particles per second.</summary>
    public float RateOverTime = 10f;

    public List<ParticleBurst> Bursts = [];
}
