using Storyhouse.Engine.Core;
using Storyhouse.Engine.Skeletons;

namespace Storyhouse.Game.Story;

/// <summary>What the figure tasks share: reaching a figure's animation state, mirroring it.</summary>
internal static class SkeletonAnimationSteps
{
    /// <summary>The figure's animation state, making the figure first if it has not been made yet; null without one.</summary>
    public static SkeletonAnimationState? StateOf(SkeletonAnimation? figure)
    {
        if (!figure.IsAlive())
            return null;
        if (!figure!.IsValid)
            figure.Initialize();
        return figure.AnimationState;
    }

    public static void Flip(SkeletonAnimation figure, bool flipX, bool flipY)
    {
        if (figure.Skeleton is not { } skeleton)
            return;
        skeleton.ScaleX = flipX ? -1f : 1f;
        skeleton.ScaleY = flipY ? -1f : 1f;
    }
}
