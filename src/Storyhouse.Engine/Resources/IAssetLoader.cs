namespace Storyhouse.Engine.Resources;

/// <summary>Turns one kind of content file into an asset.</summary>
public interface IAssetLoader
{
    /// <summary>File extension with the dot, e.g. ".prefab".</summary>
    string Extension { get; }

    /// <summary>The type of asset produced.</summary>
    Type AssetType { get; }

    /// <summary>Loads the file. Faults are <see cref="Content.ContentException"/>s naming the file and place.</summary>
    Asset Load(string file, string resourcePath, ResourceManager resources);
}

/// <summary>
/// Loaders that every new engine gets. Assemblies that add asset kinds register theirs from a module
/// initializer, before any engine starts.
/// </summary>
public static class AssetLoaders
{
    private static readonly object s_gate = new();
    private static Func<IAssetLoader>[] s_factories = [];

    public static void RegisterDefault(Func<IAssetLoader> factory)
    {
        lock (s_gate)
            s_factories = [.. s_factories, factory];
    }

    internal static IEnumerable<IAssetLoader> CreateDefaults() => s_factories.Select(f => f());
}
