namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// An event key of an animation, handed to listeners when the animation passes it. One instance per key,
/// made when the skeleton loads, so firing allocates nothing; treat it as read-only.
/// </summary>
public sealed class SkeletonEvent
{
    internal SkeletonEvent(EventData data, float time, int intValue, float floatValue, string stringValue)
    {
        Data = data;
        Time = time;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public EventData Data { get; }

    public string Name => Data.Name;

    /// <summary>Seconds into the animation.</summary>
    public float Time { get; }

    public int Int { get; }

    public float Float { get; }

    public string String { get; }

    public override string ToString() => $"{Name} at {Time:0.###}";
}
