using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Resources;

/// <summary>
/// Loads assets by resource path from the content folder, one cache for all. A path names a file without
/// its extension ("UI/MainMenu" is content/UI/MainMenu.prefab); the requested type picks the loader.
/// A missing resource loads as null; a broken one throws a <see cref="ContentException"/>.
/// </summary>
public sealed class ResourceManager
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_assetFields = new();

    private readonly EngineContext _context;
    private readonly List<IAssetLoader> _loaders = [];
    private readonly Dictionary<(string Path, Type Type), Asset> _cache = [];
    private readonly HashSet<(string, Type)> _loading = [];

    internal ResourceManager(EngineContext context, string root)
    {
        _context = context;
        Root = Path.GetFullPath(root);
        RegisterLoader(new PrefabLoader());
        RegisterLoader(new SceneAssetLoader());
        RegisterLoader(new DataAssetLoader());
        RegisterLoader(new TextAssetLoader(".txt"));
        RegisterLoader(new TextAssetLoader(".json"));
        RegisterLoader(new TextAssetLoader(".csv"));
        RegisterLoader(new Typography.FontLoader());
        foreach (var loader in AssetLoaders.CreateDefaults())
            RegisterLoader(loader);
    }

    internal EngineContext Context => _context;

    /// <summary>The content folder.</summary>
    public string Root { get; }

    public int CachedCount => _cache.Count;

    public IReadOnlyList<IAssetLoader> Loaders => _loaders;

    public void RegisterLoader(IAssetLoader loader)
    {
        _loaders.RemoveAll(l => l.Extension == loader.Extension && l.AssetType == loader.AssetType);
        _loaders.Add(loader);
    }

    public T? Load<T>(string path) where T : Asset => (T?)Load(path, typeof(T));

    public Asset? Load(string path, Type type)
    {
        path = Normalize(path);
        if (_cache.TryGetValue((path, type), out var exact))
            return exact;
        foreach (var loader in _loaders)
        {
            if (!Serves(loader, type))
                continue;
            if (_cache.TryGetValue((path, loader.AssetType), out var cached) && type.IsInstanceOfType(cached))
                return cached;
        }
        if (path.IndexOf(SubAssetSeparator) is var hash and >= 0)
            return LoadSubAsset(path, hash, type);
        var (found, file) = FindLoader(path, type);
        if (found is null)
            return null;

        var key = (path, found.AssetType);
        if (!_loading.Add(key))
            throw new ContentException(Relative(file!), "$", $"'{path}' refers back to itself through its references");
        try
        {
            var asset = found.Load(file!, path, this);
            if (asset.Name.Length == 0)
                asset.Name = path[(path.LastIndexOf('/') + 1)..];
            asset.ResourcePath = path;
            if (!type.IsInstanceOfType(asset))
                throw new ContentException(Relative(file!), "$", $"is a {asset.GetType().Name}, not a {type.Name}");
            _cache[key] = asset;
            return asset;
        }
        finally
        {
            _loading.Remove(key);
        }
    }

    /// <summary>Separates a container's resource path from the name of a record inside it ("Localization/UI#2004").</summary>
    public const char SubAssetSeparator = '#';

    private Asset? LoadSubAsset(string path, int hash, Type type)
    {
        var containerPath = path[..hash];
        var name = path[(hash + 1)..];
        if (containerPath.Length == 0 || name.Length == 0)
            return null;
        if (Load(containerPath, typeof(DataAsset)) is not ISubAssetContainer container)
            return null;
        Asset? found = null;
        foreach (var record in container.SubAssets)
        {
            if (record.Name == name)
                found = record; // the last of equal names, as a table read in order keeps it
        }
        if (found is null || !type.IsInstanceOfType(found))
            return null;
        found.ResourcePath = path;
        _cache[(path, typeof(DataAsset))] = found;
        return found;
    }

    /// <summary>Loads an asset that content names, with an error naming the referring file and place when missing.</summary>
    public Asset LoadReferenced(string path, Type type, string referringFile, string location)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!TryNormalize(path, out _, out var problem))
            throw new ContentException(referringFile, location, problem);
        return Load(path, type) ?? throw new ContentException(referringFile, location, $"no {type.Name} resource '{path}' in {Relative(Root)}");
    }

    public bool Exists(string path, Type type)
    {
        path = Normalize(path);
        return path.Contains(SubAssetSeparator) ? Load(path, type) is not null : FindLoader(path, type).Loader is not null;
    }

    /// <summary>
    /// The resource paths of the files under <paramref name="folder"/> (and its subfolders) whose extension a
    /// loader of <paramref name="type"/> reads, in ordinal path order. A folder that does not exist lists nothing.
    /// </summary>
    public IReadOnlyList<string> List(string folder, Type type)
    {
        var dir = Path.Combine(Root, Normalize(folder));
        if (!Directory.Exists(dir))
            return [];
        var extensions = _loaders.Where(l => Serves(l, type)).Select(l => l.Extension).ToHashSet(StringComparer.Ordinal);
        return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => extensions.Contains(Path.GetExtension(f)))
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Select(f => f[..f.LastIndexOf('.')])
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The file a resource path resolves to for a type, or null.</summary>
    public string? FileOf(string path, Type type) => FindLoader(Normalize(path), type).File;

    /// <summary>Puts an asset made in code into the cache under a path (fixtures, generated content).</summary>
    public void Add(string path, Asset asset)
    {
        path = Normalize(path);
        asset.ResourcePath = path;
        if (asset.Name.Length == 0)
            asset.Name = path[(path.LastIndexOf('/') + 1)..];
        // Keyed as the loader of its kind would key it, so loads by its own type or a base find it.
        var keyType = asset.GetType();
        foreach (var loader in _loaders)
        {
            if (loader.AssetType.IsAssignableFrom(asset.GetType()))
            {
                keyType = loader.AssetType;
                break;
            }
        }
        _cache[(path, keyType)] = asset;
    }

    /// <summary>
    /// Releases cached assets that no live object references (directly, through a list, or through another
    /// referenced asset). Pinned assets stay. Returns how many were released.
    /// </summary>
    public int UnloadUnusedAssets()
    {
        var used = new HashSet<Asset>(ReferenceEqualityComparer.Instance);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var go in _context.Scenes.AllObjects(includeInactive: true))
        {
            foreach (var component in go.Components)
            {
                foreach (var field in AssetFields(component.GetType()))
                    Mark(field.GetValue(component), used, seen);
            }
        }
        foreach (var asset in _cache.Values)
        {
            if (asset.Pinned)
                Mark(asset, used, seen);
        }

        var released = 0;
        foreach (var (key, asset) in _cache.ToArray())
        {
            if (used.Contains(asset))
                continue;
            _cache.Remove(key);
            asset.Release();
            released++;
        }
        if (released > 0)
            Log.Info($"Released {released} unused resources");
        return released;
    }

    internal void ReleaseAll()
    {
        foreach (var asset in _cache.Values)
            asset.Release();
        _cache.Clear();
    }

    internal string Relative(string file)
    {
        var rel = Path.GetRelativePath(Path.GetDirectoryName(Root) ?? Root, file);
        return rel.Replace('\\', '/');
    }

    private (IAssetLoader? Loader, string? File) FindLoader(string path, Type type)
    {
        foreach (var loader in _loaders)
        {
            if (!Serves(loader, type))
                continue;
            var file = Path.Combine(Root, path + loader.Extension);
            if (File.Exists(file))
                return (loader, file);
        }
        return (null, null);
    }

    // A loader serves a request for its asset type, a base of it, or a subclass it may produce (data assets).
    private static bool Serves(IAssetLoader loader, Type requested) =>
        requested.IsAssignableFrom(loader.AssetType) || loader.AssetType.IsAssignableFrom(requested);

    private static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return TryNormalize(path, out var normalized, out var problem) ? normalized : throw new ArgumentException(problem, nameof(path));
    }

    private static bool TryNormalize(string path, out string normalized, out string problem)
    {
        normalized = path.Replace('\\', '/').Trim().Trim('/');
        problem = "";
        if (normalized.Length == 0)
            problem = $"'{path}' is not a resource path: a resource path cannot be empty";
        else if (normalized.Split('/').Contains(".."))
            problem = $"resource path '{path}' must stay inside the content folder";
        else if (normalized.Split('/').Contains("."))
            problem = $"'{path}' is not a resource path: it has a '.' part";
        return problem.Length == 0;
    }

    /// <summary>
    /// Marks the assets reachable from a value: directly, through collections, or through plain objects held
    /// in fields (a graph's tasks, a record's entries). Engine objects and engine services are not followed:
    /// objects are walked on their own, and services would reach everything.
    /// </summary>
    private static void Mark(object? value, HashSet<Asset> used, HashSet<object> seen)
    {
        switch (value)
        {
            case null or string or EngineObject or Delegate or EngineSystem or EngineContext or ResourceManager:
                return;
            case Asset asset:
                if (used.Add(asset))
                {
                    foreach (var dep in asset.Dependencies)
                        Mark(dep, used, seen);
                }
                return;
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            // A struct (a map's key-value pair, a tuple, a record entry) is a copy: walk its fields each time.
            foreach (var field in AssetFields(type))
                Mark(field.GetValue(value), used, seen);
            return;
        }
        if (!seen.Add(value))
            return;
        if (value is IEnumerable items)
        {
            if (ElementsCannotHoldAssets(type))
                return;
            foreach (var item in items)
                Mark(item, used, seen);
            return;
        }
        foreach (var field in AssetFields(type))
            Mark(field.GetValue(value), used, seen);
    }

    private static FieldInfo[] AssetFields(Type type) => s_assetFields.GetOrAdd(type, static t =>
    {
        var result = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (MayReachAsset(f.FieldType))
                    result.Add(f);
            }
        }
        return result.ToArray();
    });

    private static bool MayReachAsset(Type t) => MayReachAsset(t, null);

    private static bool MayReachAsset(Type t, HashSet<Type>? visiting)
    {
        if (t.IsPointer || t.IsPrimitive || t.IsEnum || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t))
            return false;
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(EngineSystem).IsAssignableFrom(t))
            return false;
        if (t.IsArray)
            return MayReachAsset(t.GetElementType()!, visiting);
        var framework = t.Namespace is not null && t.Namespace.StartsWith("System", StringComparison.Ordinal);
        // Collections, key-value pairs, tuples and nullables hold what their type arguments can.
        if (t.IsGenericType && (framework || typeof(IEnumerable).IsAssignableFrom(t)))
            return t.GetGenericArguments().Any(a => MayReachAsset(a, visiting));
        if (t.IsValueType)
        {
            if (framework)
                return false; // vectors, dates, spans
            visiting ??= [];
            if (!visiting.Add(t))
                return false;
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (MayReachAsset(f.FieldType, visiting))
                    return true;
            }
            return false;
        }
        // Framework types other than collections hold no game assets.
        return !framework || t == typeof(object) || t.IsInterface;
    }

    private static bool ElementsCannotHoldAssets(Type collection)
    {
        if (collection.IsArray)
            return !MayReachAsset(collection.GetElementType()!);
        return collection.IsGenericType && !collection.GetGenericArguments().Any(MayReachAsset);
    }
}
