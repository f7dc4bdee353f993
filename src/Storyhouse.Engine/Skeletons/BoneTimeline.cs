/*
 * Blends one bone's keyed values into its live local pose. Apply finds the current key, eases
 * towards the next, combines the result with the setup value and moves the bone there by weight.
 * It starts from the bone's present value, so timelines applied in turn mix, and world transforms
 * must be updated afterwards.
 */
namespace Storyhouse.Engine.Skeletons;

/// <summary>Rotation, position, scale or shear of one bone over time, relative to its setup pose.</summary>
internal sealed class BoneTimeline(float[] times, KeyCurves curves, int boneIndex, BoneProperty property, float[] values)
    : CurveTimeline(times, curves)
{
    /// <summary>
    /// Must match the number of BoneProperty values, or indices of neighbouring bones overlap;
    /// Scale of bone 2 is 2 * 4 + 2 = 10.
    /// </summary>
    public const int PropertiesPerBone = 4;

    public int BoneIndex { get; } = boneIndex;

    public BoneProperty Property { get; } = property;

    /// <summary>Index among the skeleton's blendable properties (see <see cref="SkeletonData.PropertyCount"/>).</summary>
    public int PropertyIndex => BoneIndex * PropertiesPerBone + (int)Property;

    /// <summary>
    /// Rotation keys hold one float, the others an x, y pair.
    /// </summary>
    private int Stride => Property == BoneProperty.Rotate ? 1 : 2;

    /// <summary>Moves the bone's pose towards the keyed value by <paramref name="weight"/> (1 sets it).</summary>
    public void Apply(Skeleton skeleton, float time, float weight)
    {
        var key = KeyAt(time);
        if (key < 0)
            return;
        var f = Fraction(key, time);
        var stride = Stride;
        var i = key * stride;
        // On the last key this equals i, so the blend reads no further than the array's end.
        var next = Math.Min(key + 1, Times.Length - 1) * stride;
        var x = values[i] + (values[next] - values[i]) * f;
        var y = stride == 2 ? values[i + 1] + (values[next + 1] - values[i + 1]) * f : 0f;
        var bone = skeleton.BoneArray[BoneIndex];
        var data = bone.Data;
        switch (Property)
        {
            case BoneProperty.Rotate:
                bone.Rotation += SkeletonPose.AngleDelta(bone.Rotation, data.Rotation + x) * weight;
                break;
            case BoneProperty.Translate:
                // With setup 10, key 5, current 11 and weight 0.5, X becomes 11 + (15 - 11) * 0.5
                // = 13.
                bone.X += (data.X + x - bone.X) * weight;
                bone.Y += (data.Y + y - bone.Y) * weight;
                break;
            case BoneProperty.Scale:
                bone.ScaleX += (data.ScaleX * x - bone.ScaleX) * weight;
                bone.ScaleY += (data.ScaleY * y - bone.ScaleY) * weight;
                break;
            case BoneProperty.Shear:
                bone.ShearX += (data.ShearX + x - bone.ShearX) * weight;
                bone.ShearY += (data.ShearY + y - bone.ShearY) * weight;
                break;
        }
    }
}
