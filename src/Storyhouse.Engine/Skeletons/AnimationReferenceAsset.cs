using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// One animation of a skeleton as an asset, so story tasks and components can name it by resource path and
/// know how long it lasts. In content an ".animref" file:
/// <c>{ "skeleton": "Figures/Heroine/Heroine", "animation": "happy" }</c>; loading fails when the skeleton
/// has no animation of that name.
/// </summary>
public sealed class AnimationReferenceAsset : Asset
{
    public const string FileExtension = ".animref";

    public AnimationReferenceAsset(SkeletonData skeletonData, SkeletonClip animation)
    {
        SkeletonData = skeletonData ?? throw new ArgumentNullException(nameof(skeletonData));
        Animation = animation ?? throw new ArgumentNullException(nameof(animation));
    }

    public SkeletonData SkeletonData { get; }

    public SkeletonClip Animation { get; }

    public string AnimationName => Animation.Name;

    /// <summary>Seconds one play of the animation takes.</summary>
    public float Duration => Animation.Duration;

    public override IEnumerable<Asset> Dependencies => [SkeletonData];
}
