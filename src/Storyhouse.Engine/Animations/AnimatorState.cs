namespace Storyhouse.Engine.Animations;

/// <summary>A state of an animator controller: the clip it plays, at what speed, where it may go next, and the behaviours told when it is entered and left.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = [];
    private readonly List<Func<StateMachineBehaviour>> _behaviours = [];

    internal AnimatorState(string name) => Name = name;

    public string Name { get; }

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    /// <summary>How many behaviours each animator gets for this state.</summary>
    public int BehaviourCount => _behaviours.Count;

    /// <summary>Seconds one pass of the state takes at speed 1: its clip's length, or 1 without a clip.</summary>
    public float Length => Clip is { Length: > 0f } c ? c.Length : 1f;

    public bool IsLooping => Clip is { } c && ClipTimeline.Repeats(c.WrapMode);

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination);
        _transitions.Add(t);
        return t;
    }

    /// <summary>Attaches a behaviour class; every animator using the controller gets its own instance.</summary>
    public void AddBehaviour<T>() where T : StateMachineBehaviour, new() => _behaviours.Add(static () => new T());

    internal void AddBehaviour(Func<StateMachineBehaviour> factory) => _behaviours.Add(factory);

    internal StateMachineBehaviour[] CreateBehaviours() => _behaviours.Select(f => f()).ToArray();
}
