using Storyhouse.Engine.Content;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Scenes;

namespace Storyhouse.Engine.Core;

/// <summary>
/// One running engine: its clocks, objects, sequences, scenes, resources, input and systems. A host creates
/// it and drives it frame by frame with <see cref="RunFrame"/>. The engine belongs to the thread that made it
/// current; the static facades (<see cref="Time"/>, <see cref="SceneManager"/>, ...) read that thread's engine,
/// so tests on different threads each have their own.
/// </summary>
public sealed class EngineContext : IDisposable
{
#pragma warning disable IDE1006 // thread statics carry t_, which no naming rule can select
    [ThreadStatic] private static EngineContext? t_current;
    [ThreadStatic] private static EngineTime? t_time;
#pragma warning restore IDE1006

    private readonly List<EngineSystem> _systems = [];
    // Systems by type, through the same per-type slots the game uses: a lookup is an array read.
    private readonly EngineSlots _systemSlots = new();
    // What the phases iterate: a system created inside a phase joins from the next one.
    private EngineSystem[] _phaseSystems = [];
    private readonly BehaviourList _fixedUpdates = new(0);
    private readonly BehaviourList _updates = new(1);
    private readonly BehaviourList _lateUpdates = new(2);
    private readonly List<Behaviour> _startQueue = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<(double Due, EngineObject Target)> _delayedDestroys = [];
    private double _fixedAccumulator;

    public EngineContext(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Time = new EngineTime(Options.Clock);
        SetCurrent(this);
        Sequences = new SequenceRunner(this);
        Resources = new ResourceManager(this, Options.ContentRoot);
        Scenes = new SceneLoader(this);
        Input = new InputState();
        Screen = new ScreenInfo(Options.ScreenWidth, Options.ScreenHeight) { Dpi = Options.ScreenDpi };
        Random = new RandomGenerator(Options.Seed ?? RandomGenerator.FreshSeed());
        WallClock = new WallClock(Options.Clock, Options.WallClockStart);
        App = new AppServices(Options);
        AddSystem(new PointerSystem());
    }

    public static EngineContext Current =>
        t_current ?? throw new InvalidOperationException("no engine runs on this thread: create a host (or an EngineContext) first");

    public static EngineContext? CurrentOrNull => t_current;

    /// <summary>The clocks of the thread's engine, for the <see cref="Core.Time"/> facade: one thread-static read.</summary>
    internal static EngineTime CurrentTime
    {
        get
        {
            var time = t_time;
            if (time is null)
                NoEngine();
            return time;
        }
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void NoEngine() =>
        throw new InvalidOperationException("no engine runs on this thread: create a host (or an EngineContext) first");

    public EngineOptions Options { get; }

    public EngineTime Time { get; }

    public SequenceRunner Sequences { get; }

    public ResourceManager Resources { get; }

    public SceneLoader Scenes { get; }

    public InputState Input { get; }

    /// <summary>What finds objects under the pointer (user interface, scene colliders).</summary>
    public PointerRaycasters PointerRaycasters { get; } = new();

    /// <summary>The player's settings store; in memory until the host opens the player's file.</summary>
    public Storage.ISettingsStore Settings { get; set; } = new Storage.MemorySettingsStore();

    public ScreenInfo Screen { get; }

    /// <summary>The engine's random numbers, seeded by the host.</summary>
    public RandomGenerator Random { get; }

    /// <summary>The calendar: the system's, or a fixed start that runs with the host's clock.</summary>
    public WallClock WallClock { get; }

    /// <summary>Data folder, quit request, device identifier, network reachability.</summary>
    public AppServices App { get; }

    /// <summary>Per-engine home of the game's singletons, hand-over values and caches.</summary>
    public EngineSlots Slots { get; } = new();

    /// <summary>True between the start and the end of <see cref="RunFrame"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Bumped whenever objects are added, removed, reparented or reordered.</summary>
    public int HierarchyVersion { get; internal set; }

    public bool IsDisposed { get; private set; }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Makes this engine the one the static facades of the calling thread use.</summary>
    public void MakeCurrent() => SetCurrent(this);

    private static void SetCurrent(EngineContext? engine)
    {
        t_current = engine;
        t_time = engine?.Time;
    }

    /// <summary>The engine's system of a type, created and attached on first request.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemSlots.Get<T>() is { } cached)
            return cached;
        if (FindSystem<T>() is { } existing)
            return existing;
        var system = new T();
        AddSystem(system);
        return system;
    }

    /// <summary>The engine's system of a type (or a subtype), or null when none was attached.</summary>
    public T? FindSystem<T>() where T : EngineSystem
    {
        if (_systemSlots.Get<T>() is { } cached)
            return cached;
        foreach (var s in _systems)
        {
            if (s is T found)
            {
                _systemSlots.Set(found);
                return found;
            }
        }
        return null;
    }

    public void AddSystem(EngineSystem system)
    {
        if (_systems.Contains(system))
            return;
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _phaseSystems = _systems.ToArray();
        system.Attach(this);
    }

    /// <summary>
    /// Runs one frame: input, fixed steps (physics after each), starts, updates, sequences, late updates,
    /// end-of-frame sequences, deferred destruction, pending scene loads, then drawing.
    /// </summary>
    public void RunFrame(float delta)
    {
        if (IsDisposed)
            throw new ObjectDisposedException(nameof(EngineContext));
        SetCurrent(this);
        InFrame = true;
        try
        {
            Time.BeginFrame(delta);
            Input.BeginFrame();

            RunStarts();
            ForEachSystem(static s => s.OnInput());

            _fixedAccumulator += Time.FrameDelta;
            var step = Time.FixedDeltaTime;
            var maxSteps = (int)MathF.Ceiling(Time.MaximumDeltaTime / step) + 1;
            while (_fixedAccumulator >= step - 1e-7 && maxSteps-- > 0)
            {
                _fixedAccumulator -= step;
                Time.InFixedStep = true;
                Time.DeltaTime = step;
                RunStarts();
                Run<FixedUpdateHook>(_fixedUpdates);
                foreach (var s in _phaseSystems)
                {
                    try
                    {
                        s.OnFixedStep(step);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, s.GetType().Name);
                    }
                }
                Time.FixedTime += step;
                Time.InFixedStep = false;
            }
            Time.RestoreFrameDelta();

            RunStarts();
            Run<UpdateHook>(_updates);
            ForEachSystem(static s => s.OnUpdate());
            RunDelayedDestroys();
            Sequences.ResumeFrame();
            Run<LateUpdateHook>(_lateUpdates);
            Sequences.ResumeEndOfFrame();
            ForEachSystem(static s => s.OnLateUpdate());

            FlushDestroyed();
            Scenes.RunPendingLoads();
            FlushDestroyed();
            ForEachSystem(static s => s.OnRender());
        }
        finally
        {
            InFrame = false;
        }
    }

    internal void Destroy(EngineObject obj, float delay)
    {
        if (obj is Transform)
            throw new InvalidOperationException($"a Transform cannot be destroyed alone; destroy the object '{obj.Name}'");
        if (delay > 0f)
        {
            _delayedDestroys.Add((Time.GameTime + delay, obj));
            return;
        }
        if (obj.IsDestroying)
            return;
        obj.IsDestroying = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys at once, running disable and destroy hooks. For scene unloads and the engine's own use.</summary>
    internal void DestroyImmediate(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go, detach: true);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    internal void FlushDestroyed()
    {
        // Destroying can queue more (a hook destroying another object): loop until quiet.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch)
            {
                if (!obj.IsDestroyed)
                    DestroyImmediate(obj);
            }
        }
        _fixedUpdates.Compact();
        _updates.Compact();
        _lateUpdates.Compact();
    }

    internal GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays) =>
        ObjectCloner.Clone(this, original, parent, worldPositionStays);

    internal GameObject Instantiate(Prefab prefab, Transform? parent, bool worldPositionStays) =>
        prefab.Instantiate(this, parent, worldPositionStays);

    internal void OnComponentAdded(Component component)
    {
        if (component is not Behaviour b)
            return;
        var info = ComponentTypeInfo.Get(b.GetType());
        if (info.HasFixedUpdate)
            _fixedUpdates.Add(b);
        if (info.HasUpdate)
            _updates.Add(b);
        if (info.HasLateUpdate)
            _lateUpdates.Add(b);
        if (b.GameObject.ActiveInHierarchy)
            ActivateBehaviour(b);
    }

    internal void ActivateBehaviour(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Guard(b, "Awake", static x => x.CallAwake());
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
                return;
        }
        if (b.Enabled && !b.EnableCalled)
        {
            b.EnableCalled = true;
            Guard(b, "OnEnable", static x => x.CallOnEnable());
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                _startQueue.Add(b);
            }
        }
    }

    internal void DeactivateBehaviour(Behaviour b, bool objectDeactivated)
    {
        if (b.EnableCalled)
        {
            b.EnableCalled = false;
            Guard(b, "OnDisable", static x => x.CallOnDisable());
        }
        if (objectDeactivated)
            Sequences.StopAll(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.GameObject.ActiveInHierarchy)
            return;
        if (b.Enabled)
            ActivateBehaviour(b);
        else
            DeactivateBehaviour(b, objectDeactivated: false);
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
            return;
        var batch = _startQueue.ToArray();
        _startQueue.Clear();
        foreach (var b in batch)
        {
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed)
                continue;
            if (!b.IsActiveAndEnabled)
                continue; // queued again by its next OnEnable
            b.Started = true;
            Guard(b, "Start", static x => x.CallStart());
        }
    }

    /// <summary>One frame hook, as a struct so that each phase's loop is compiled with the call in place.</summary>
    private interface IFrameHook
    {
        void Call(Behaviour b);
    }

    private readonly struct UpdateHook : IFrameHook
    {
        public void Call(Behaviour b) => b.CallUpdate();
    }

    private readonly struct FixedUpdateHook : IFrameHook
    {
        public void Call(Behaviour b) => b.CallFixedUpdate();
    }

    private readonly struct LateUpdateHook : IFrameHook
    {
        public void Call(Behaviour b) => b.CallLateUpdate();
    }

    /// <summary>
    /// Calls one frame hook on every behaviour of the list that has started and is enabled on an active
    /// object (its enable hook ran and no disable hook since: the lifecycle keeps that flag exact), up to the
    /// list's end when the pass began. A hook that throws is logged and the pass goes on with the next one.
    /// This is the loop every behaviour pays for: no delegate, and the exception handler is outside the loop
    /// (<see cref="RunFrom{THook}"/>), where it does not keep the loop's variables out of registers.
    /// </summary>
    private static void Run<THook>(BehaviourList list) where THook : struct, IFrameHook
    {
        var end = list.Count;
        var next = 0;
        while (next < end)
        {
            try
            {
                next = RunFrom<THook>(list, next, end);
            }
            catch (Exception e)
            {
                var b = list[list.Calling];
                if (b is not null)
                    Log.Exception(e, $"{b.GetType().Name} on '{b.Name}'");
                next = list.Calling + 1;
            }
        }
    }

    /// <summary>Runs the hook from <paramref name="start"/> to <paramref name="end"/>, noting each one called in <see cref="BehaviourList.Calling"/>.</summary>
    private static int RunFrom<THook>(BehaviourList list, int start, int end) where THook : struct, IFrameHook
    {
        for (var i = start; i < end; i++)
        {
            // The slots are read again each time: a hook may grow the list or destroy at once.
            var b = list.Items[i];
            if (b is null || !b.ReceivesFrames)
                continue;
            list.Calling = i;
            default(THook).Call(b);
        }
        return end;
    }

    private void ForEachSystem(Action<EngineSystem> hook)
    {
        foreach (var s in _phaseSystems)
        {
            try
            {
                hook(s);
            }
            catch (Exception e)
            {
                Log.Exception(e, s.GetType().Name);
            }
        }
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0)
            return;
        var now = Time.GameTime;
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].Due <= now + 1e-9)
            {
                var target = _delayedDestroys[i].Target;
                _delayedDestroys.RemoveAt(i);
                Destroy(target, 0f);
            }
        }
    }

    private void DestroyObject(GameObject go, bool detach)
    {
        if (go.IsDestroyed)
            return;
        go.IsDestroying = true;
        // This object is disabled first; each child then goes through its own disable and destroy hooks;
        // this object's destroy hooks run last, so a parent can still reach its children in OnDisable.
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b)
                DeactivateBehaviour(b, objectDeactivated: true);
        }
        foreach (var child in go.Transform.Children.ToArray())
            DestroyObject(child.GameObject, detach: false);
        foreach (var c in go.Components.ToArray())
            FinishComponent(c);
        // The hooks above may have put new children or components on the object (an effect spawned in
        // OnDestroy): they go with it rather than live on under a destroyed parent.
        while (FirstLiveChild(go) is { } late)
            DestroyObject(late, detach: false);
        while (go.Components.FirstOrDefault(static c => !c.IsDestroyed && c is not Transform) is { } added)
        {
            if (added is Behaviour b)
                DeactivateBehaviour(b, objectDeactivated: true);
            FinishComponent(added);
        }
        go.IsDestroyed = true;
        if (detach)
        {
            if (go.Transform.Parent is { } parent)
                parent.DetachChild(go.Transform);
            else
                go.Scene.RemoveRoot(go);
        }
        HierarchyVersion++;
    }

    private static GameObject? FirstLiveChild(GameObject go)
    {
        foreach (var child in go.Transform.Children)
        {
            if (!child.GameObject.IsDestroyed)
                return child.GameObject;
        }
        return null;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b)
            DeactivateBehaviour(b, objectDeactivated: true);
        FinishComponent(c);
        c.GameObject.RemoveComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b)
        {
            Sequences.StopAll(b);
            if (b.Awoken)
            {
                Guard(b, "OnDestroy", static x => x.CallOnDestroy());
                Sequences.StopAll(b); // any it started in its own OnDestroy
            }
            _fixedUpdates.Remove(b);
            _updates.Remove(b);
            _lateUpdates.Remove(b);
        }
        c.IsDestroyed = true;
        try
        {
            c.OnDetached();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name} on '{c.Name}' while detaching");
        }
    }

    private static void Guard(Behaviour b, string hook, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b.GetType().Name}.{hook} on '{b.Name}'");
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        SetCurrent(this);
        foreach (var s in _phaseSystems)
        {
            try
            {
                s.OnShutdown();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{s.GetType().Name} shutdown");
            }
        }
        Scenes.UnloadAll();
        Resources.ReleaseAll();
        Slots.ClearAll();
        _systemSlots.ClearAll();
        IsDisposed = true;
        if (t_current == this)
            SetCurrent(null);
    }
}
