namespace Storyhouse.Engine.Scenes;

/// <summary>An asynchronous scene load. It completes during a later frame; <see cref="Completed"/> fires then.</summary>
public sealed class SceneLoadOperation : Core.SequenceWait
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; private set; }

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
        Completed?.Invoke(this);
    }

    internal override bool IsReady(Core.EngineTime time) => IsDone;
}
