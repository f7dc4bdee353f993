using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Resources;

/// <summary>Static access to the current engine's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : Asset => EngineContext.Current.Resources.Load<T>(path);

    public static int UnloadUnusedAssets() => EngineContext.Current.Resources.UnloadUnusedAssets();
}
