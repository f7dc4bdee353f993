using NVorbis;
using Storyhouse.Engine.Content;

namespace Storyhouse.Engine.Audio;

/// <summary>
/// Decodes an Ogg Vorbis file to 16-bit PCM once, on load, so playback never decodes. The pages and the
/// three headers are checked first (<see cref="OggPages"/>, <see cref="VorbisHeaders"/>), and the decoder
/// is asked for no more sample frames than the pages say the stream holds, which its packets bound: so a
/// damaged file is a <see cref="ContentException"/> after work and memory in proportion to its size,
/// never a decoder that spins, allocates gigabytes or throws its own exceptions.
/// </summary>
public static class OggDecoder
{
    /// <param name="stream">The file's bytes, read to the end.</param>
    /// <param name="file">The file's name as errors should show it.</param>
    public static AudioClip Decode(Stream stream, string file)
    {
        ArgumentNullException.ThrowIfNull(stream);
        byte[] bytes;
        using (var copy = new MemoryStream())
        {
            stream.CopyTo(copy);
            bytes = copy.ToArray();
        }

        var pages = OggPages.Read(bytes, file);
        var (channels, rate, longBlock) = VorbisHeaders.ReadIdentification(pages.Headers[0], file);
        VorbisHeaders.CheckComments(pages.Headers[1], file);
        VorbisHeaders.CheckSetup(pages.Headers[2], channels, longBlock, file);

        // A packet gives at most half a long block per channel.
        var most = (long)pages.AudioPackets * (longBlock / 2);
        if (pages.LastGranule > most)
            throw new ContentException(file, pages.LastGranulePage, $"claims {pages.LastGranule} sample frames; its {pages.AudioPackets} packets can hold at most {most}");
        if (pages.LastGranule * channels > Array.MaxLength)
            throw new ContentException(file, pages.LastGranulePage, $"claims {pages.LastGranule} sample frames, more than a clip can hold");

        var samples = new short[pages.LastGranule * channels];
        var done = 0;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            var buffer = new float[4096 * channels];
            while (done < samples.Length)
            {
                var read = reader.ReadSamples(buffer, 0, Math.Min(buffer.Length, samples.Length - done));
                if (read <= 0)
                    break;
                read -= read % channels;
                for (var i = 0; i < read; i++)
                    samples[done + i] = ToShort(buffer[i]);
                done += read;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ContentException(file, $"sample frame {done / channels}", $"could not be decoded ({e.Message})", e);
        }
        // Damaged sound packets are skipped by the decoder: the clip is what could be decoded.
        return AudioClip.Create("", done == samples.Length ? samples : samples[..done], channels, rate);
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
