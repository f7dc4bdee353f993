namespace Storyhouse.SoundGen.Recipes;

/// <summary>One filter of a voice's chain; the cut-off may sweep over the held time.</summary>
public sealed record FilterSpec(FilterKind Kind, Curve Cutoff, double Q)
{
    public FilterSpec Scaled(double factor) => this with { Cutoff = Cutoff.Scaled(factor) };
}
