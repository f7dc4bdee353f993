using NVorbis;
using Storyhouse.Engine.Content;

namespace Storyhouse.Engine.Audio;

/// <summary>Decodes an Ogg Vorbis file to 16-bit PCM once, on load, so playback never decodes.</summary>
public static class OggDecoder
{
    /// <param name="stream">The file's bytes, read to the end.</param>
    /// <param name="file">The file's name as errors should show it.</param>
    public static AudioClip Decode(Stream stream, string file)
    {
        ArgumentNullException.ThrowIfNull(stream);
        VorbisReader reader;
        try
        {
            reader = new VorbisReader(stream, closeOnDispose: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ContentException(file, "the Ogg header", $"is not an Ogg Vorbis stream ({e.Message})", e);
        }
        using (reader)
        {
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels is not (1 or 2))
                throw new ContentException(file, "the Vorbis header", $"has {channels} channels; only mono and stereo are supported");
            if (rate <= 0)
                throw new ContentException(file, "the Vorbis header", $"has a sample rate of {rate} Hz");

            var samples = new List<short>(reader.TotalSamples is > 0 and < int.MaxValue / 2 ? (int)reader.TotalSamples * channels : 0);
            var buffer = new float[4096 * channels];
            try
            {
                int read;
                while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                {
                    for (var i = 0; i < read; i++)
                        samples.Add(ToShort(buffer[i]));
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new ContentException(file, $"sample frame {samples.Count / channels}", $"could not be decoded ({e.Message})", e);
            }
            var frames = samples.Count / channels;
            return AudioClip.Create("", samples.GetRange(0, frames * channels).ToArray(), channels, rate);
        }
    }

    private static short ToShort(float sample)
    {
        var scaled = sample * 32767f;
        if (scaled >= 32767f)
            return short.MaxValue;
        if (scaled <= -32768f)
            return short.MinValue;
        return (short)MathF.Round(scaled);
    }
}
