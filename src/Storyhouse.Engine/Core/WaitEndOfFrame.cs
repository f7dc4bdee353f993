namespace Storyhouse.Engine.Core;

/// <summary>Waits until the end of the current frame, after late updates and before drawing.</summary>
public sealed class WaitEndOfFrame : SequenceWait
{
    public static readonly WaitEndOfFrame Instance = new();

    internal override bool IsReady(EngineTime time, double deadline) => true;
}
