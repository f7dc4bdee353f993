namespace Storyhouse.Engine.Story;

/// <summary>When a graph owner starts its graph by itself.</summary>
public enum GraphStartMode
{
    /// <summary>Each time the owner is enabled (also when its scene loads).</summary>
    OnEnable,

    /// <summary>Once, before the owner's first frame.</summary>
    OnStart,

    /// <summary>Only when told to.</summary>
    Manual,
}
