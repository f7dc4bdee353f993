/*
 * Walks the chunks of a WAVE file held in memory and builds an AudioClip from them. Both entry
 * points run the same private Decode, which checks the header, takes the format from 'fmt ' and
 * then checks 'data' against it. They differ in one argument: without a kept array the samples are
 * converted during the walk, and with one a callback converts them later from the recorded byte
 * range.
 */
using System.Buffers.Binary;
using Storyhouse.Engine.Content;

namespace Storyhouse.Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files with integer PCM samples: 8-bit unsigned or 16-bit signed, mono or stereo.
/// 8-bit samples are widened to 16 bits. Every fault names the file, the byte offset and the chunk.
/// </summary>
public static class WavDecoder
{
    private const int FormatPcm = 1;
    private const int FormatExtensible = 0xFFFE;

    /// <param name="bytes">The whole file.</param>
    /// <param name="file">The file's name as errors should show it.</param>
    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string file) => Decode(bytes, file, null);

    /// <summary>
    /// Checks the whole file now and converts its samples when the clip's samples are first read: a fault is
    /// found at load either way, and a clip that nothing reads yet costs no conversion.
    /// </summary>
    internal static AudioClip DecodeDeferred(byte[] bytes, string file) => Decode(bytes, file, bytes);

    /// <summary>
    /// A span cannot be captured by a lambda, so deferred decoding also passes the array as keep.
    /// It must hold the same bytes as the span, because offsets found in one are applied to the
    /// other, and it must stay unchanged until the callback has run.
    /// </summary>
    private static AudioClip Decode(ReadOnlySpan<byte> bytes, string file, byte[]? keep)
    {
        // The length test comes first because the second tag reads up to byte 11.
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
            throw Fault(file, 0, "the RIFF header", "is not a RIFF/WAVE file (it must start with \"RIFF\" and name the form \"WAVE\")");

        int channels = 0, frequency = 0, bits = 0;
        var haveFormat = false;
        short[]? samples = null;
        // -1 means no 'data' chunk was seen. A length of 0 could not say that, since an empty
        // chunk is accepted.
        var dataStart = -1;
        var dataLength = 0;
        var pos = 12;
        // Fewer than 8 leftover bytes cannot hold a chunk header and are ignored.
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes.Slice(pos, 4));
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            var body = pos + 8;
            // Comparing unsigned, before any cast, means a size above int.MaxValue is refused here
            // and the casts to int below cannot overflow.
            if (size > (uint)(bytes.Length - body))
                throw Fault(file, pos, $"the '{id}' chunk", $"says it holds {size} bytes but only {bytes.Length - body} follow: the file is cut short");
            var data = bytes.Slice(body, (int)size);
            if (id == "fmt ")
            {
                ReadFormat(data, file, pos, out channels, out frequency, out bits);
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat)
                    throw Fault(file, pos, "the 'data' chunk", "comes before the 'fmt ' chunk that describes its samples");
                CheckSamples(data, file, pos, channels, bits);
                (dataStart, dataLength) = (body, (int)size);
                if (keep is null)
                    samples = ReadSamples(data, bits);
            }
            // Chunks are padded to an even length: a body at 44 with size 5 puts the next header
            // at 44 + 5 + 1 = 50. Unknown chunks are skipped the same way.
            pos = body + (int)size + (int)(size & 1);
        }
        if (!haveFormat)
            throw Fault(file, 12, "the chunk list", "has no 'fmt ' chunk");
        if (dataStart < 0)
            throw Fault(file, 12, "the chunk list", "has no 'data' chunk");
        if (keep is null)
            return AudioClip.Create("", samples!, channels, frequency);
        var (b, start, length) = (bits, dataStart, dataLength);
        // The third argument counts frames, not samples: 8 bytes of 16-bit stereo make 8 / (2 * 16
        // / 8) = 2.
        return AudioClip.CreateDeferred(channels, frequency, length / (channels * bits / 8), () => ReadSamples(keep.AsSpan(start, length), b));
    }

    private static void ReadFormat(ReadOnlySpan<byte> fmt, string file, int pos, out int channels, out int frequency, out int bits)
    {
        const string Where = "the 'fmt ' chunk";
        if (fmt.Length < 16)
            throw Fault(file, pos, Where, $"is {fmt.Length} bytes long; a PCM format needs 16");
        int format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        // Reading the code at offset 24 needs 26 bytes. A shorter extensible chunk keeps 0xFFFE
        // and is refused by the next test.
        if (format == FormatExtensible && fmt.Length >= 26)
            format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]); // the sub-format GUID starts with the format code
        if (format != FormatPcm)
            throw Fault(file, pos, Where, $"names sample format {format}; only integer PCM (1) is supported");
        if (channels is not (1 or 2))
            throw Fault(file, pos, Where, $"has {channels} channels; only mono and stereo are supported");
        if (bits is not (8 or 16))
            throw Fault(file, pos, Where, $"has {bits}-bit samples; only 8 and 16 bits are supported");
        // The upper limit also keeps the cast to int below in range.
        if (rate is 0 or > 384_000)
            throw Fault(file, pos, Where, $"has a sample rate of {rate} Hz");
        if (blockAlign != channels * bits / 8)
            throw Fault(file, pos, Where, $"says a frame is {blockAlign} bytes, but {channels} channel(s) of {bits} bits make {channels * bits / 8}");
        frequency = (int)rate;
    }

    private static void CheckSamples(ReadOnlySpan<byte> data, string file, int pos, int channels, int bits)
    {
        // ReadFormat has already limited channels and bits, so the frame is 1, 2 or 4 bytes and
        // the remainder never divides by zero.
        var frame = channels * bits / 8;
        if (data.Length % frame != 0)
            throw Fault(file, pos, "the 'data' chunk", $"holds {data.Length} bytes, not a whole number of {frame}-byte sample frames");
    }

    /// <summary>
    /// Values keep the file's order, so stereo stays interleaved.
    /// </summary>
    private static short[] ReadSamples(ReadOnlySpan<byte> data, int bits)
    {
        short[] samples;
        if (bits == 8)
        {
            samples = new short[data.Length];
            // Unsigned bytes are centred on 128 and scaled by 256: 0 gives -32768, 128 gives 0 and
            // 255 gives 32512.
            for (var i = 0; i < samples.Length; i++)
                samples[i] = (short)((data[i] - 128) << 8);
        }
        else
        {
            samples = new short[data.Length / 2];
            for (var i = 0; i < samples.Length; i++)
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]);
        }
        return samples;
    }

    /// <summary>
    /// The caller must make sure four bytes exist from the given offset.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> bytes, int at, string tag)
    {
        for (var i = 0; i < 4; i++)
        {
            if (bytes[at + i] != tag[i])
                return false;
        }
        return true;
    }

    private static ContentException Fault(string file, int offset, string where, string reason) =>
        new(file, $"byte {offset} ({where})", reason);
}
