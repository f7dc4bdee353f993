using System.Text.Json;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Content;

/// <summary>
/// A record of authored data (".asset"): a catalogue, a settings block. The file names its class and sets
/// its fields: <c>{ "type": "LevelSetting", "levels": [ ... ] }</c>. Fields typed as another asset are read
/// from resource paths, so catalogue records can name each other. Data assets stay loaded for the process.
/// </summary>
public abstract class DataAsset : Asset
{
    public const string Extension = ".asset";

    public override bool Pinned => true;
}

internal sealed class DataAssetLoader : IAssetLoader
{
    private static readonly HashSet<string> s_skip = ["type"];

    public string Extension => DataAsset.Extension;

    public Type AssetType => typeof(DataAsset);

    public Asset Load(string file, string resourcePath, ResourceManager resources)
    {
        using var doc = PrefabParser.ParseFile(file, resources, out var display);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new ContentException(display, "$", "a data asset is an object whose \"type\" names its class");
        var type = TypeRegistry.Find(typeof(DataAsset), typeName.GetString()!, out var problem)
            ?? throw new ContentException(display, "$.type", problem!);
        var asset = (DataAsset)Activator.CreateInstance(type)!;
        asset.Name = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
        var ctx = new ReadContext
        {
            File = display,
            ResolveAsset = (path, t, location) => resources.LoadReferenced(path, t, display, location),
        };
        ValueReader.Populate(asset, root, "$", ctx, withProperties: false, s_skip);
        return asset;
    }
}
