/*
 * Turns an .ogg asset into an AudioClip: WavClipLoader.ReadAll fetches the bytes, and OggDecoder
 * decodes them, naming the file by its relative path in errors.
 */
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Audio;

internal sealed class OggClipLoader : IAssetLoader
{
    public string Extension => ".ogg";

    public Type AssetType => typeof(AudioClip);

    public Asset Load(string file, string resourcePath, ResourceManager resources)
    {
        using var stream = new MemoryStream(WavClipLoader.ReadAll(file, resources), writable: false);
        return OggDecoder.Decode(stream, resources.Relative(file));
    }
}
