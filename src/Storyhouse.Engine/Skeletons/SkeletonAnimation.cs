using Storyhouse.Engine.Content;

namespace Storyhouse.Engine.Skeletons;

/// <summary>
/// A <see cref="SkeletonRenderer"/> that plays animations: each late update it advances its
/// <see cref="AnimationState"/> by the frame's game time (or unscaled time) times <see cref="TimeScale"/>,
/// poses the skeleton from it, raises <see cref="Applied"/> (adjust bones by code there) and places the
/// bones. Animations set during the frame, by updates, animators or sequences, pose the figure in that
/// same frame. A new skeleton starts <see cref="AnimationName"/> on track 0.
/// In content: <c>{ "type": "SkeletonAnimation", "SkeletonData": "Figures/Heroine/Heroine", "AnimationName": "idle", "Loop": true }</c>.
/// </summary>
public sealed class SkeletonAnimation : SkeletonRenderer
{
    private string _animationName = "";

    /// <summary>What plays on track 0 when the skeleton is made; setting it later plays it at once.</summary>
    public string AnimationName
    {
        get => _animationName;
        set
        {
            _animationName = value ?? "";
            if (AnimationState is { } state && _animationName.Length > 0)
                state.SetAnimation(0, _animationName, Loop);
        }
    }

    public bool Loop { get; set; } = true;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Plays in real time, also while the game's time scale is 0.</summary>
    public bool UnscaledTime { get; set; }

    [NotSerialized]
    public SkeletonAnimationState? AnimationState { get; private set; }

    /// <summary>Raised each frame after the animations posed the skeleton, before the bones are placed.</summary>
    public event Action<SkeletonAnimation>? Applied;

    public override void ClearState()
    {
        base.ClearState();
        AnimationState = null;
    }

    protected override void OnInitialized(Skeleton skeleton)
    {
        AnimationState = new SkeletonAnimationState(skeleton.Data);
        if (_animationName.Length > 0)
            AnimationState.SetAnimation(0, _animationName, Loop);
    }

    protected override void LateUpdate()
    {
        var time = GameObject.Context.Time;
        Advance(UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    /// <summary>Advances the animations by <paramref name="delta"/> seconds (times <see cref="TimeScale"/>) and poses the skeleton.</summary>
    public void Advance(float delta)
    {
        if (Skeleton is not { } skeleton || AnimationState is not { } state)
            return;
        state.Update(delta * TimeScale);
        state.Apply(skeleton);
        try
        {
            Applied?.Invoke(this);
        }
        catch (Exception e)
        {
            Diagnostics.Log.Exception(e, $"SkeletonAnimation.Applied on '{Transform.GetPath()}'");
        }
        skeleton.UpdateWorldTransform();
    }
}
