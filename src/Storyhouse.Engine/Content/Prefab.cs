/*
 * Holds a parsed object tree with the assets its values name, and builds copies of it through
 * PrefabBuilder. The loader parses the file, gives components still without a reference root this
 * tree's root, then validates; that order matters because validation resolves object paths from
 * the reference root.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Content;

/// <summary>A template of objects (".prefab"): windows, effects, level pieces. Instantiate it to build a copy.</summary>
public sealed class Prefab : Asset
{
    public const string Extension = ".prefab";

    private readonly List<Asset> _referenced;

    internal Prefab(PrefabNode root, List<Asset> referenced)
    {
        Root = root;
        _referenced = referenced;
    }

    public PrefabNode Root { get; }

    public override IEnumerable<Asset> Dependencies => _referenced;

    internal GameObject Instantiate(EngineContext context, Transform? parent, bool worldPositionStays) =>
        PrefabBuilder.Build(context, [Root], parent, worldPositionStays)[0];
}

internal sealed class PrefabLoader : IAssetLoader
{
    public string Extension => Prefab.Extension;

    public Type AssetType => typeof(Prefab);

    public Asset Load(string file, string resourcePath, ResourceManager resources)
    {
        // ParseComponent clones each component's values, so the tree stays readable after this
        // document is disposed.
        using var doc = PrefabParser.ParseFile(file, resources, out var display);
        var root = PrefabParser.ParseNode(doc.RootElement, "$", display, resources);
        PrefabParser.AssignReferenceRoots(root, root, display);
        var referenced = SceneAsset.ValidateTree([root], resources);
        return new Prefab(root, referenced);
    }
}
