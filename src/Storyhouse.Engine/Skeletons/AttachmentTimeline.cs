namespace Storyhouse.Engine.Skeletons;

/// <summary>Which attachment a slot shows over time (a null name shows none).</summary>
internal sealed class AttachmentTimeline(float[] times, int slotIndex, string?[] names) : SkeletonTimeline(times)
{
    public int SlotIndex { get; } = slotIndex;

    public void Apply(Skeleton skeleton, float time)
    {
        var key = KeyAt(time);
        if (key < 0)
            return;
        var slot = skeleton.SlotArray[SlotIndex];
        var name = names[key];
        slot.Attachment = name is null ? null : skeleton.GetAttachment(SlotIndex, name);
    }
}
