/*
 * Holds the root objects of a scene and loads them from file, and supplies the tree check that
 * prefabs use too. The loader rejects unknown keys, parses each object, requires distinct root
 * names and validates the tree before it creates the asset, so a bad reference fails at load and
 * not at build. ValidateTree first runs PrefabBuilder.Validate on every component, then walks the
 * tree again to collect the assets named in values.
 */
using System.Text.Json;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Scenes;

namespace Storyhouse.Engine.Content;

/// <summary>A scene file (".scene"): <c>{ "objects": [ ...objects... ] }</c> in the prefab object format.</summary>
public sealed class SceneAsset : Asset
{
    public const string Extension = ".scene";

    internal SceneAsset(List<PrefabNode> roots) => Roots = roots;

    public IReadOnlyList<PrefabNode> Roots { get; }

    internal void Build(EngineContext context, Scene scene) => PrefabBuilder.Build(context, Roots, null, false);

    /// <summary>Checks every component of a parsed tree; returns the assets it references.</summary>
    internal static List<Asset> ValidateTree(IReadOnlyList<PrefabNode> roots, ResourceManager resources)
    {
        var context = resources.Context;
        void Walk(PrefabNode node)
        {
            // The whole root list is passed, not just the current branch, because a scene path may
            // start at any root.
            foreach (var entry in node.Components)
                PrefabBuilder.Validate(context, entry, roots);
            foreach (var child in node.Children)
                Walk(child);
        }
        foreach (var root in roots)
            Walk(root);
        var referenced = new List<Asset>();
        CollectAssets(roots, resources, referenced);
        return referenced;
    }

    /// <summary>
    /// Adds each asset once, in the order the walk meets it. It runs after validation, so the
    /// values it reads have already passed their type checks.
    /// </summary>
    private static void CollectAssets(IReadOnlyList<PrefabNode> roots, ResourceManager resources, List<Asset> into)
    {
        // Assets named in values stay alive as long as the prefab does.
        void Visit(JsonElement e, Type type)
        {
            if (typeof(Asset).IsAssignableFrom(type) && e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } path)
            {
                if (resources.Load(path, type) is { } asset && !into.Contains(asset))
                    into.Add(asset);
                return;
            }
            // Arrays and List<T> are unwrapped one level per call: a List<Asset> visits its items
            // as Asset, while a string[] visits strings, which match neither branch and add
            // nothing.
            var element = type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
            if (element is not null && e.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in e.EnumerateArray())
                    Visit(item, element);
            }
        }
        void Walk(PrefabNode node)
        {
            foreach (var entry in node.Components)
            {
                foreach (var p in entry.Values.EnumerateObject())
                {
                    var member = SerializedMember.Find(entry.Type, p.Name, withProperties: true);
                    // No member is found for entry keys such as "type", which belong to the format
                    // and not to the component.
                    if (member is not null)
                        Visit(p.Value, member.Type);
                }
            }
            foreach (var child in node.Children)
                Walk(child);
        }
        foreach (var root in roots)
            Walk(root);
    }
}

internal sealed class SceneAssetLoader : IAssetLoader
{
    public string Extension => SceneAsset.Extension;

    public Type AssetType => typeof(SceneAsset);

    public Asset Load(string file, string resourcePath, ResourceManager resources)
    {
        using var doc = PrefabParser.ParseFile(file, resources, out var display);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(display, "$", "expected { \"objects\": [ ... ] }");
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "objects")
                throw new ContentException(display, "$." + p.Name, $"unknown key '{p.Name}'; a scene has \"objects\"");
        }
        // A scene without "objects" is valid and has no roots. AssignReferenceRoots is not called
        // for scenes: components declared here keep a null reference root, which makes their paths
        // start with a root object's name, while those from nested prefabs keep the root they came
        // with.
        var roots = new List<PrefabNode>();
        if (root.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
                throw new ContentException(display, "$.objects", "expected an array of objects");
            var i = 0;
            foreach (var o in objects.EnumerateArray())
                roots.Add(PrefabParser.ParseNode(o, $"$.objects[{i++}]", display, resources));
        }
        // Path lookup takes the first root with a matching name, so a second one could not be
        // reached. The comparison is case-sensitive: "Door" and "door" may stand side by side.
        var names = new HashSet<string>();
        foreach (var r in roots)
        {
            if (!names.Add(r.Name))
                throw new ContentException(display, r.Location + ".name", $"two root objects are named '{r.Name}'; references by path need unique root names");
        }
        SceneAsset.ValidateTree(roots, resources);
        return new SceneAsset(roots);
    }
}
