/*
 * Turns a .wav file into an audio clip: the whole file is read at once, and WavDecoder checks it
 * before handing back a clip whose samples are converted later.
 */
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Audio;

internal sealed class WavClipLoader : IAssetLoader
{
    public string Extension => ".wav";

    public Type AssetType => typeof(AudioClip);

    public Asset Load(string file, string resourcePath, ResourceManager resources) =>
        WavDecoder.DecodeDeferred(ReadAll(file, resources), resources.Relative(file));

    internal static byte[] ReadAll(string file, ResourceManager resources)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read failures become content faults that carry the relative name and keep the cause.
            throw new Content.ContentException(resources.Relative(file), "the file", $"could not be read ({e.Message})", e);
        }
    }
}
