namespace Storyhouse.Engine.Particles;

public enum ParticleRenderMode
{
    /// <summary>A square facing the camera, turned by the particle's rotation.</summary>
    Billboard,

    /// <summary>Stretched along the particle's velocity (drops, sparks); longer the faster it flies.</summary>
    Stretched,
}
