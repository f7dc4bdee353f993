using System.Collections;

namespace Storyhouse.Engine.Core;

/// <summary>
/// A component with an enabled flag and lifecycle hooks. The engine calls them in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (at once when the
/// component is added to an active object; after the whole prefab or scene is built when loading).</item>
/// <item><see cref="OnEnable"/> each time the behaviour becomes enabled on an active object.</item>
/// <item><see cref="Start"/> once, before the first <see cref="Update"/> or <see cref="FixedUpdate"/> it receives.</item>
/// <item>Every frame: <see cref="FixedUpdate"/> per fixed step (0.02 s of game time, physics after each),
/// <see cref="Update"/>, then sequences resume, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> when disabled, its object deactivated, or before destruction.</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which it was destroyed (only if it was awake).</item>
/// </list>
/// A disabled behaviour gets no frame hooks and no pointer events; physics notifications reach it either way.
/// An inactive object's behaviours get nothing. Sequences hosted by a behaviour end when it is destroyed or
/// its object is deactivated; disabling the behaviour alone does not stop them.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal bool StartQueued;
    internal List<SequenceHandle>? Sequences;
    internal readonly int[] ListSlots = [-1, -1, -1];

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsAttached && !IsDestroyed)
                GameObject.Context.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && IsAttached && GameObject.ActiveInHierarchy;

    /// <summary>
    /// Whether the frame hooks reach it: started, and enabled on an active object. Its enable hook has run
    /// and its disable hook not since exactly while it is enabled on an active object, so this is the same as
    /// <see cref="IsActiveAndEnabled"/> after the start, read from the behaviour alone.
    /// </summary>
    internal bool ReceivesFrames => Started & EnableCalled;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Starts a sequence hosted by this behaviour; its first step runs inside this call.</summary>
    public SequenceHandle StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine, null);

    public void StopSequence(SequenceHandle? handle) => handle?.Stop();

    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    /// <summary>
    /// Calls the named method of this behaviour after <paramref name="delay"/> game seconds (at once for 0 or
    /// less). The call is a sequence of this behaviour: it is dropped, uncalled, when the behaviour is
    /// destroyed or its object deactivated, and <see cref="CancelInvoke(string)"/> cancels it by name.
    /// </summary>
    public void Invoke(string method, float delay)
    {
        var target = MessageDispatcher.Find(GetType(), method)
            ?? throw new MissingMethodException(GetType().Name, method);
        Engine.Sequences.Start(this, CallLater(() => MessageDispatcher.Call(this, target, null), new WaitSeconds(delay), delay), method);
    }

    /// <summary>Calls the named method after <paramref name="delay"/> and then every <paramref name="interval"/> game seconds.</summary>
    public void InvokeRepeating(string method, float delay, float interval)
    {
        if (!(interval > 0f))
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "a repeat interval must be above 0");
        var target = MessageDispatcher.Find(GetType(), method)
            ?? throw new MissingMethodException(GetType().Name, method);
        // Bound and made here, so the rounds allocate nothing: waits hold no state, the call is a delegate.
        Engine.Sequences.Start(this, InvokeRepeatedly(MessageDispatcher.Bind(this, target), delay, new WaitSeconds(interval)), method);
    }

    /// <summary>
    /// Calls the named method of this behaviour after <paramref name="delay"/> seconds of real time (the
    /// host's clock), whatever the time scale: for what must still happen while game time is stopped, such as
    /// the close button of an advertisement shown over a paused game. Otherwise it is an
    /// <see cref="Invoke"/>: at once for 0 or less, dropped uncalled when the behaviour is destroyed or its
    /// object deactivated, cancelled by <see cref="CancelInvoke(string)"/> and seen by
    /// <see cref="IsInvoking"/> under the method's name.
    /// </summary>
    public void InvokeRealtime(string method, float delay)
    {
        var target = MessageDispatcher.Find(GetType(), method)
            ?? throw new MissingMethodException(GetType().Name, method);
        Engine.Sequences.Start(this, CallLater(() => MessageDispatcher.Call(this, target, null), new WaitRealSeconds(delay), delay), method);
    }

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="delay"/> seconds of real time, like the named
    /// form. Stop the returned handle to cancel it; <see cref="CancelInvoke()"/> cancels it too, and
    /// <see cref="CancelInvoke(string)"/> by the name of the method the action names (a method group such as
    /// <c>ShowClose</c>; a lambda's name is the compiler's).
    /// </summary>
    public SequenceHandle InvokeRealtime(Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Engine.Sequences.Start(this, CallLater(action, new WaitRealSeconds(delay), delay), action.Method.Name);
    }

    public void CancelInvoke() => Engine.Sequences.StopTagged(this, null);

    public void CancelInvoke(string method) => Engine.Sequences.StopTagged(this, method);

    public bool IsInvoking(string method) => Sequences?.Any(s => s.IsRunning && s.Tag == method) ?? false;

    private static IEnumerator CallLater(Action call, SequenceWait wait, float delay)
    {
        if (delay > 0f)
            yield return wait;
        call();
    }

    private static IEnumerator InvokeRepeatedly(Action call, float delay, WaitSeconds wait)
    {
        if (delay > 0f)
            yield return new WaitSeconds(delay);
        while (true)
        {
            call();
            yield return wait;
        }
    }
}
