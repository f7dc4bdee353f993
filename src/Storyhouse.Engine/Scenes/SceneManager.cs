using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Scenes;

/// <summary>Static access to the current engine's scene loader.</summary>
public static class SceneManager
{
    private static SceneLoader Loader => EngineContext.Current.Scenes;

    public static Scene ActiveScene => Loader.ActiveScene;

    public static string ActiveSceneName => Loader.ActiveScene.Name;

    /// <summary>True when a scene of that name can be loaded (a content file or one registered in code).</summary>
    public static bool Exists(string name) => Loader.Exists(name);

    public static void LoadScene(string name) => Loader.LoadScene(name);

    public static SceneLoadOperation LoadSceneAsync(string name) => Loader.LoadSceneAsync(name);

    public static event Action<Scene> SceneLoaded
    {
        add => Loader.SceneLoaded += value;
        remove => Loader.SceneLoaded -= value;
    }

    public static event Action<Scene> SceneUnloaded
    {
        add => Loader.SceneUnloaded += value;
        remove => Loader.SceneUnloaded -= value;
    }
}
