namespace Storyhouse.Engine.Animations;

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
