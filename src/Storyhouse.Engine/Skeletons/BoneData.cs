namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// A bone of a skeleton's setup pose: its parent, length and local placement (position in skeleton units,
/// rotation and shear in degrees, scale). Bones are ordered parents first; <see cref="Index"/> is that order.
/// </summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }

    public string Name { get; }

    /// <summary>Null for a root bone.</summary>
    public BoneData? Parent { get; }

    public float Length { get; internal set; }

    public float X { get; internal set; }

    public float Y { get; internal set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; internal set; }

    public float ScaleX { get; internal set; } = 1f;

    public float ScaleY { get; internal set; } = 1f;

    /// <summary>Degrees the bone's x axis turns away from its rotation.</summary>
    public float ShearX { get; internal set; }

    /// <summary>Degrees the bone's y axis turns away from a right angle to its x axis.</summary>
    public float ShearY { get; internal set; }

    public override string ToString() => Name;
}
