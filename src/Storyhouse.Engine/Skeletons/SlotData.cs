using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// A slot of the setup pose: a place in the draw order (<see cref="Index"/>, back to front) on a bone, with
/// a tint, a blend and the name of the attachment it shows at first (null for none).
/// </summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    public Color Color { get; internal set; } = Color.White;

    public string? AttachmentName { get; internal set; }

    public BlendMode Blend { get; internal set; } = BlendMode.Alpha;

    public override string ToString() => Name;
}
