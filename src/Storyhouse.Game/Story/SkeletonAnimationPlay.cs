using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Engine.Story;
using Storyhouse.Game.Core;

#pragma warning disable IDE1006 // the design's names: animationReference, flipX, waitFinish, audioKey, ...

namespace Storyhouse.Game.Story;

/// <summary>
/// Plays <see cref="animationReference"/> on track 0 of <see cref="target"/> (replacing what that track
/// played), mirrored by <see cref="flipX"/> and <see cref="flipY"/>, with the sound "Common:" +
/// <see cref="audioKey"/> when one is named. Ends at once, or with <see cref="waitFinish"/> in the first
/// frame its running time reaches the animation's duration.
/// In content: <c>{ "type": "SkeletonAnimationPlay", "target": "Stage/Hero", "animationReference": "Figures/Heroine/happy", "waitFinish": true }</c>.
/// </summary>
public sealed class SkeletonAnimationPlay : ActionTask
{
    public SkeletonAnimation? target;

    public AnimationReferenceAsset? animationReference;

    public bool loop;

    public bool flipX;

    public bool flipY;

    public bool waitFinish;

    public string audioKey = "";

    protected override void OnExecute()
    {
        if (animationReference is null || SkeletonAnimationSteps.StateOf(target) is not { } state)
        {
            Log.Warning($"SkeletonAnimationPlay in node '{Node?.id}' of {Graph?.Describe}: no figure or no animation to play");
            EndAction(true);
            return;
        }
        SkeletonAnimationSteps.Flip(target!, flipX, flipY);
        state.SetAnimation(0, animationReference, loop);
        if (!string.IsNullOrEmpty(audioKey))
            Common.PlaySoundEffect("Common:" + audioKey);
        if (!waitFinish)
            EndAction(true);
    }

    protected override void OnUpdate()
    {
        if (ElapsedTime >= (animationReference?.Duration ?? 0f))
            EndAction(true);
    }
}
