namespace Storyhouse.Engine.Physics;

public enum CollisionDetectionMode2D
{
    /// <summary>Contacts found at the end of each step (fast bodies are still kept out of static ones).</summary>
    Discrete = 0,

    /// <summary>Also swept against other moving bodies, so a fast body cannot pass through one in a step.</summary>
    Continuous = 1,
}
