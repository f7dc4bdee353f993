namespace Storyhouse.Engine.Animations;

/// <summary>One curve of a clip: the object it animates (a path below the animated object) and the property.</summary>
public sealed class AnimationClipCurve
{
    internal AnimationClipCurve(string path, string property, AnimationCurve curve, AnimatedProperty target, int channel, string place)
    {
        Path = path;
        Property = property;
        Curve = curve;
        Target = target;
        Channel = channel;
        Place = place;
    }

    /// <summary>"" for the animated object itself, "Child/Grandchild" for a descendant.</summary>
    public string Path { get; }

    /// <summary>The property as written: "position.x", "SpriteRenderer.color.a".</summary>
    public string Property { get; }

    public AnimationCurve Curve { get; }

    internal AnimatedProperty Target { get; }

    /// <summary>Which channel of the value the curve drives (0 for plain numbers and switches).</summary>
    internal int Channel { get; }

    /// <summary>Where the curve was declared, for messages ("curves[3]").</summary>
    internal string Place { get; }
}
