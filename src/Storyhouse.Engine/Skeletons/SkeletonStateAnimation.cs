namespace Storyhouse.Engine.Skeletons;

/// <summary>Which skeleton animation a <see cref="SkeletonAnimator"/> plays for an animator state.</summary>
public sealed class SkeletonStateAnimation
{
    /// <summary>The animator state's name.</summary>
    public string State = "";

    /// <summary>The skeleton animation; empty mixes the track back to the setup pose.</summary>
    public string Animation = "";

    public bool Loop = true;

    /// <summary>Seconds to blend in; below 0 uses the skeleton data's mix.</summary>
    public float Mix = -1f;
}
