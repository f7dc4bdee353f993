namespace Storyhouse.Engine.Rendering;

/// <summary>A colour key of a <see cref="Gradient"/>: colour at a time 0..1 (alpha comes from the alpha keys).</summary>
public struct GradientColorKey(Color color, float time)
{
    public Color Color = color;
    public float Time = time;
}
