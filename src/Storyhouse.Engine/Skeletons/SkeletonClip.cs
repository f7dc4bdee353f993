namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// An animation of a skeleton: timelines for bone rotation, position, scale and shear, slot colours and
/// attachments, the draw order and events, over <see cref="Duration"/> seconds. Played on the tracks of a
/// <see cref="SkeletonAnimationState"/>; <see cref="Empty"/> keys nothing and mixes a track back to the setup pose.
/// </summary>
public sealed class SkeletonClip
{
    private readonly bool[] _keyed;

    internal SkeletonClip(string name, float duration, BoneTimeline[] bones, ColorTimeline[] colors,
        AttachmentTimeline[] attachments, DrawOrderTimeline? drawOrder, EventTimeline? events, int propertyCount)
    {
        Name = name;
        Duration = duration;
        BoneTimelines = bones;
        ColorTimelines = colors;
        AttachmentTimelines = attachments;
        DrawOrder = drawOrder;
        EventKeys = events;
        _keyed = new bool[propertyCount];
        foreach (var t in bones)
            _keyed[t.PropertyIndex] = true;
        foreach (var t in colors)
            _keyed[t.PropertyIndex] = true;
        AttachmentSlots = attachments.Select(a => a.SlotIndex).Distinct().ToArray();
    }

    /// <summary>Keys nothing: setting it on a track mixes that track's figure back to its setup pose.</summary>
    public static SkeletonClip Empty { get; } = new("<empty>", 0f, [], [], [], null, null, 0);

    public string Name { get; }

    /// <summary>Seconds: as authored, or the time of the last key.</summary>
    public float Duration { get; }

    /// <summary>The events this animation fires, in time order.</summary>
    public IReadOnlyList<SkeletonEvent> Events => EventKeys?.Events ?? [];

    internal BoneTimeline[] BoneTimelines { get; }

    internal ColorTimeline[] ColorTimelines { get; }

    internal AttachmentTimeline[] AttachmentTimelines { get; }

    internal DrawOrderTimeline? DrawOrder { get; }

    internal EventTimeline? EventKeys { get; }

    /// <summary>The skeleton data whose bones and slots the timelines index; null for <see cref="Empty"/>.</summary>
    internal SkeletonData? Owner { get; set; }

    /// <summary>Slots whose attachment this animation keys.</summary>
    internal int[] AttachmentSlots { get; }

    /// <summary>Whether the animation keys a blendable property (a bone part or a slot colour).</summary>
    internal bool Keys(int propertyIndex) => (uint)propertyIndex < (uint)_keyed.Length && _keyed[propertyIndex];

    internal bool KeysAttachment(int slotIndex) => Array.IndexOf(AttachmentSlots, slotIndex) >= 0;

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}
