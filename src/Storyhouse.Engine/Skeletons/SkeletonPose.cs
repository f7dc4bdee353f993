namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// A copy of a skeleton's blendable local pose (bone parts and slot colours), kept so that properties an
/// animation stops keying during a mix can fade back to what lay under it. Reused frame after frame.
/// </summary>
internal sealed class SkeletonPose
{
    private float[] _bones = [];
    private Rendering.Color[] _colors = [];

    /// <summary>The shortest turn in degrees from one angle to another, in (-180, 180].</summary>
    public static float AngleDelta(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f)
            d -= 360f;
        else if (d <= -180f)
            d += 360f;
        return d;
    }

    public void Capture(Skeleton skeleton)
    {
        var bones = skeleton.BoneArray;
        if (_bones.Length != bones.Length * 7)
            _bones = new float[bones.Length * 7];
        for (var i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var o = i * 7;
            _bones[o] = b.X;
            _bones[o + 1] = b.Y;
            _bones[o + 2] = b.Rotation;
            _bones[o + 3] = b.ScaleX;
            _bones[o + 4] = b.ScaleY;
            _bones[o + 5] = b.ShearX;
            _bones[o + 6] = b.ShearY;
        }
        var slots = skeleton.SlotArray;
        if (_colors.Length != slots.Length)
            _colors = new Rendering.Color[slots.Length];
        for (var i = 0; i < slots.Length; i++)
            _colors[i] = slots[i].Color;
    }

    /// <summary>Moves one property of the skeleton towards its captured value by <paramref name="weight"/>.</summary>
    public void Restore(Skeleton skeleton, int propertyIndex, float weight)
    {
        var bones = skeleton.BoneArray;
        var boneProperties = bones.Length * BoneTimeline.PropertiesPerBone;
        if (propertyIndex >= boneProperties)
        {
            var slotIndex = propertyIndex - boneProperties;
            var slot = skeleton.SlotArray[slotIndex];
            slot.Color = Rendering.Color.Lerp(slot.Color, _colors[slotIndex], weight);
            return;
        }
        var bone = bones[propertyIndex / BoneTimeline.PropertiesPerBone];
        var o = propertyIndex / BoneTimeline.PropertiesPerBone * 7;
        switch ((BoneProperty)(propertyIndex % BoneTimeline.PropertiesPerBone))
        {
            case BoneProperty.Rotate:
                bone.Rotation += AngleDelta(bone.Rotation, _bones[o + 2]) * weight;
                break;
            case BoneProperty.Translate:
                bone.X += (_bones[o] - bone.X) * weight;
                bone.Y += (_bones[o + 1] - bone.Y) * weight;
                break;
            case BoneProperty.Scale:
                bone.ScaleX += (_bones[o + 3] - bone.ScaleX) * weight;
                bone.ScaleY += (_bones[o + 4] - bone.ScaleY) * weight;
                break;
            case BoneProperty.Shear:
                bone.ShearX += (_bones[o + 5] - bone.ShearX) * weight;
                bone.ShearY += (_bones[o + 6] - bone.ShearY) * weight;
                break;
        }
    }
}
