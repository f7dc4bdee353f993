namespace Storyhouse.SoundGen.Recipes;

/// <summary>A recipe that cannot be turned into a clip; the message reads "file:line: problem".</summary>
public sealed class RecipeException : Exception
{
    public RecipeException(string file, int line, string problem)
        : base($"{file}:{line}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }
    public int Line { get; }
    public string Problem { get; }
}
