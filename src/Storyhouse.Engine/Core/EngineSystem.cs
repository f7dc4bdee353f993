namespace Storyhouse.Engine.Core;

/// <summary>
/// A service of one engine that takes part in the frame: input and pointer dispatch, physics, audio,
/// animation, drawing. Systems are created on first request through <see cref="EngineContext.GetSystem{T}"/>
/// and run in ascending <see cref="Order"/> within each phase. Hooks are empty by default.
/// </summary>
public abstract class EngineSystem
{
    private EngineContext? _context;

    public EngineContext Context => _context ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an engine");

    /// <summary>Position within each phase; lower runs first.</summary>
    public virtual int Order => 0;

    internal void Attach(EngineContext context)
    {
        _context = context;
        OnAttached();
    }

    protected virtual void OnAttached()
    {
    }

    /// <summary>Start of the frame, after the host delivered input: pointer events are dispatched here.</summary>
    public virtual void OnInput()
    {
    }

    /// <summary>After the behaviours' fixed updates of one fixed step: physics steps here.</summary>
    public virtual void OnFixedStep(float step)
    {
    }

    /// <summary>After the behaviours' updates, before sequences resume: animation players advance here.</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>After late updates and end-of-frame sequences.</summary>
    public virtual void OnLateUpdate()
    {
    }

    /// <summary>After deferred destruction and scene loads: drawing happens here.</summary>
    public virtual void OnRender()
    {
    }

    /// <summary>Before the objects of a scene that is being replaced are destroyed.</summary>
    public virtual void OnSceneUnloading(Scenes.Scene scene)
    {
    }

    public virtual void OnSceneLoaded(Scenes.Scene scene)
    {
    }

    public virtual void OnShutdown()
    {
    }
}
