/*
 * Reads whole files into text assets, each loader instance answering for one extension.
 */
namespace Storyhouse.Engine.Resources;

internal sealed class TextAssetLoader(string extension) : IAssetLoader
{
    public string Extension { get; } = extension;

    public Type AssetType => typeof(TextAsset);

    /// <summary>
    /// Decodes as UTF-8 unless a byte order mark says otherwise; read exceptions reach the caller.
    /// </summary>
    public Asset Load(string file, string resourcePath, ResourceManager resources) =>
        new TextAsset { Text = File.ReadAllText(file) };
}
