namespace Storyhouse.Engine.Animation;

public enum AnimatorConditionMode
{
    /// <summary>The switch is on, or the trigger is set.</summary>
    If = 1,
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equal = 6,
    NotEqual = 7,
}

/// <summary>One test of a transition on a parameter.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);
