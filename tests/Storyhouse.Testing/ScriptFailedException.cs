namespace Storyhouse.Testing;

/// <summary>A step of a <see cref="TestScript"/> failed or timed out; the message names the step.</summary>
public sealed class ScriptFailedException(string step, Exception cause)
    : Exception($"step '{step}' failed: {cause.Message}", cause)
{
    public string Step { get; } = step;
}
