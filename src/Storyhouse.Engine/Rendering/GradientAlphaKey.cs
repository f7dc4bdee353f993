namespace Storyhouse.Engine.Rendering;

/// <summary>An alpha key of a <see cref="Gradient"/>.</summary>
public struct GradientAlphaKey(float alpha, float time)
{
    public float Alpha = alpha;
    public float Time = time;
}
