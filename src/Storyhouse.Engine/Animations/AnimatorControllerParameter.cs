namespace Storyhouse.Engine.Animations;

/// <summary>A named value of an animator that transitions test: a number, a switch or a trigger (a switch that a transition clears when it fires).</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }

    public AnimatorControllerParameterType Type { get; }

    /// <summary>The starting value: the number, or 1 for a switch that starts on.</summary>
    public float DefaultValue { get; }
}
