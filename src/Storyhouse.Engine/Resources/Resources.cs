using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Resources;

/// <summary>Static access to the current engine's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : Asset => EngineContext.Current.Resources.Load<T>(path);

    public static int UnloadUnusedAssets() => EngineContext.Current.Resources.UnloadUnusedAssets();

    /// <summary>The resource paths of the files under a folder that load as <paramref name="type"/>, in path order.</summary>
    public static IReadOnlyList<string> List(string folder, Type type) => EngineContext.Current.Resources.List(folder, type);
}
