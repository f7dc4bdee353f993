using Storyhouse.Engine.Skeletons;
using Storyhouse.Engine.Story;

#pragma warning disable IDE1006 // the design's names: animationAsset, flipX, flipY, index, isPlaying, clipStartTime

namespace Storyhouse.Game.Story;

/// <summary>
/// Plays each entry of <see cref="animationAsset"/> once, in order, on track 0 of <see cref="target"/>, each
/// (looped) for exactly its duration and mirrored as the entry says; an entry without an animation is
/// skipped. The task ends in the frame after the last one finished.
/// In content: <c>{ "type": "SpinAnimationSequence", "target": "Stage/Hero", "animationAsset": [ { "Asset": "Figures/Heroine/walk" }, { "Asset": "Figures/Heroine/wave", "flipX": true } ] }</c>.
/// </summary>
public sealed class SpinAnimationSequence : ActionTask
{
    /// <summary>One animation of the sequence.</summary>
    public sealed class AnimationEntry
    {
        public AnimationReferenceAsset? Asset;

        public bool flipX;

        public bool flipY;
    }

    public SkeletonAnimation? target;

    public List<AnimationEntry> animationAsset = [];

    private int _index;
    private bool _isPlaying;
    private float _clipStartTime;

    /// <summary>The entry playing or next to play.</summary>
    public int index => _index;

    protected override void OnExecute()
    {
        _index = 0;
        _isPlaying = false;
    }

    protected override void OnUpdate()
    {
        if (_index >= animationAsset.Count)
        {
            EndAction(true);
            return;
        }
        var entry = animationAsset[_index];
        if (!_isPlaying)
        {
            if (entry?.Asset is null)
            {
                _index++;
                return;
            }
            _isPlaying = true;
            _clipStartTime = ElapsedTime;
            if (SkeletonAnimationSteps.StateOf(target) is { } state)
            {
                SkeletonAnimationSteps.Flip(target!, entry.flipX, entry.flipY);
                state.SetAnimation(0, entry.Asset, true);
            }
        }
        if (ElapsedTime - _clipStartTime >= entry!.Asset!.Duration)
        {
            _isPlaying = false;
            _index++;
        }
    }
}
