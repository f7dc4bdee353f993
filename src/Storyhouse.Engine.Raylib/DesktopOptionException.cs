namespace Storyhouse.Engine.Raylib;

/// <summary>A command-line option of the desktop host with a missing or unusable value.</summary>
public sealed class DesktopOptionException(string option, string problem)
    : Exception($"{option}: {problem}")
{
    public string Option { get; } = option;

    public string Problem { get; } = problem;
}
