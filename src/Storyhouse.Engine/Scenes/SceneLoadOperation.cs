namespace Storyhouse.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. It completes during a later frame; <see cref="Completed"/> fires then. A
/// load asked for before it ran replaces it: it is then <see cref="IsCancelled"/>, never done, and a
/// sequence waiting on it goes on.
/// </summary>
public sealed class SceneLoadOperation : Core.SequenceWait
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    /// <summary>Replaced by a later load request (or the engine closing) before it ran; it will never load.</summary>
    public bool IsCancelled { get; private set; }

    /// <summary>0 while waiting, 0.9 when ready to activate, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>While false the load waits at 0.9 without replacing the current scene.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;

    internal long RequestedFrame { get; init; }

    internal void Complete()
    {
        IsDone = true;
        Progress = 1f;
        if (Completed is null)
            return;
        // Handlers are game code: one that fails is logged and the others still run.
        foreach (var handler in Completed.GetInvocationList())
        {
            try
            {
                ((Action<SceneLoadOperation>)handler)(this);
            }
            catch (Exception e)
            {
                Diagnostics.Log.Exception(e, $"{nameof(Completed)} of the load of '{SceneName}'");
            }
        }
    }

    internal void Cancel() => IsCancelled = true;

    internal override bool IsReady(Core.EngineTime time, double deadline) => IsDone || IsCancelled;
}
