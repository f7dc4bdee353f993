namespace Storyhouse.SoundGen.Recipes;

/// <summary>One note of a pattern part, in beats from the pattern's start. No pitches means "the instrument's own sound".</summary>
public sealed record PatternNote(double StartBeat, double Beats, IReadOnlyList<double> Pitches, double Velocity, int Line);
