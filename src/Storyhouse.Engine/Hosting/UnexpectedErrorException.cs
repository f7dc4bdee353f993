namespace Storyhouse.Engine.Hosting;

/// <summary>A headless run logged an Error line that its test did not announce with <see cref="HeadlessHost.ExpectError"/>.</summary>
public sealed class UnexpectedErrorException(string line)
    : Exception($"The engine logged an error that the test did not expect (announce it with ExpectError if it is meant):{Environment.NewLine}{line}")
{
    public string Line { get; } = line;
}
