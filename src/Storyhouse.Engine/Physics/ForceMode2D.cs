namespace Storyhouse.Engine.Physics;

public enum ForceMode2D
{
    /// <summary>A force (newtons) acting over the next step.</summary>
    Force = 0,

    /// <summary>An instant change of momentum (newton seconds).</summary>
    Impulse = 1,
}
