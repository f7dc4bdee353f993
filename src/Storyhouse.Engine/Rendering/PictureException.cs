namespace Storyhouse.Engine.Rendering;

/// <summary>A picture file that cannot be turned into pixels. The message names the file and the problem.</summary>
public sealed class PictureException : Exception
{
    public PictureException(string path, string problem, Exception? inner = null)
        : base($"{path}: {problem}", inner)
    {
        Path = path;
        Problem = problem;
    }

    public string Path { get; }

    public string Problem { get; }
}
