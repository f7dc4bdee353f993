namespace Storyhouse.Engine.Resources;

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
