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
