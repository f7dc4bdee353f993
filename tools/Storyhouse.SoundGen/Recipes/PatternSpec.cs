namespace Storyhouse.SoundGen.Recipes;

/// <summary>A stretch of music of a fixed number of bars; each instrument's part is a list of notes.</summary>
public sealed class PatternSpec(string name, int bars, int line)
{
    public string Name { get; } = name;
    public int Bars { get; } = bars;
    public int Line { get; } = line;
    public Dictionary<string, List<PatternNote>> Parts { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, double> Cursors { get; } = new(StringComparer.Ordinal);
}
