namespace Storyhouse.Engine.Core;

/// <summary>Waits while the condition holds; it is tested once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : SequenceWait
{
    internal override bool IsReady(EngineTime time, double deadline) => !condition();
}
