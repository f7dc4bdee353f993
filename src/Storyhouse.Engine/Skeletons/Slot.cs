using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// A slot of a live skeleton: which attachment it shows now, tinted by <see cref="Color"/>. Replacing
/// <see cref="Attachment"/> dresses the figure (a skin atlas's picture on a clothing slot); it stays until
/// something replaces it again: an attachment key of an animation, a skin change or the setup pose.
/// </summary>
public sealed class Slot
{
    internal Slot(SlotData data, Skeleton skeleton, Bone bone)
    {
        Data = data;
        Skeleton = skeleton;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }

    public Skeleton Skeleton { get; }

    public Bone Bone { get; }

    public string Name => Data.Name;

    public Color Color { get; set; }

    public Attachment? Attachment { get; set; }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.AttachmentName is { } name ? Skeleton.GetAttachment(Data.Index, name) : null;
    }

    public override string ToString() => Name;
}
