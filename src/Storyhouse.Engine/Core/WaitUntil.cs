namespace Storyhouse.Engine.Core;

/// <summary>Waits until the condition holds; it is tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : SequenceWait
{
    internal override bool IsReady(EngineTime time, double deadline) => condition();
}
