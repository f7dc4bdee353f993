/*
 * Converts between 16-bit PCM samples and the bytes of a WAVE file, all in memory. Encode writes a
 * fixed 44-byte mono header followed by the samples. Decode checks the outer RIFF header, then
 * walks the chunks, taking what it needs from "fmt " and "data" and stepping over the rest. The
 * format chunk has to come before the data chunk, and the channel count is reported as found.
 */
using System.Buffers.Binary;
using System.Text;

namespace Storyhouse.SoundGen.Wav;

/// <summary>16-bit PCM mono RIFF/WAVE files: the one format the game's clips use.</summary>
public sealed record WavFile(int SampleRate, int Channels, int BitsPerSample, short[] Samples)
{
    /// <summary>
    /// Samples holds the values of all channels together, so 88,200 values in 2 channels at 44,100
    /// Hz last 1 second. The cast comes first to keep the divisions from truncating.
    /// </summary>
    public double Seconds => (double)Samples.Length / Channels / SampleRate;

    public static byte[] Encode(short[] samples, int sampleRate)
    {
        var data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // The RIFF size leaves out its own 8-byte header: 100 samples give 200 data bytes, a size
        // of 236 and a file of 244 bytes. Decode insists on this relation.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        Encoding.ASCII.GetBytes("WAVE").CopyTo(span[8..]);
        Encoding.ASCII.GetBytes("fmt ").CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second: one channel of 2-byte samples, so 44,100 Hz gives 88,200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], samples[i]);
        return bytes;
    }

    /// <summary>Reads a PCM WAVE file; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static WavFile Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes[..4]) != "RIFF" || Encoding.ASCII.GetString(bytes[8..12]) != "WAVE")
            throw new InvalidDataException("not a RIFF/WAVE file");
        var riffSize = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        if (riffSize + 8 != bytes.Length)
            throw new InvalidDataException($"RIFF size {riffSize + 8} does not match the file size {bytes.Length}");
        int? rate = null, channels = null, bits = null;
        short[]? samples = null;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes.Slice(pos, 4));
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            // Checked before slicing, so that a bad size is reported as invalid data and not as a
            // range error.
            if (size < 0 || pos + 8 + size > bytes.Length)
                throw new InvalidDataException($"chunk '{id}' runs past the end of the file");
            var body = bytes.Slice(pos + 8, size);
            if (id == "fmt ")
            {
                if (size < 16)
                    throw new InvalidDataException("fmt chunk too short");
                if (BinaryPrimitives.ReadInt16LittleEndian(body) != 1)
                    throw new InvalidDataException("not PCM");
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                if (bits != 16)
                    throw new InvalidDataException($"{bits}-bit samples; expected 16");
            }
            else if (id == "data")
            {
                if (bits is null)
                    throw new InvalidDataException("data chunk before fmt chunk");
                // Integer division drops an odd last byte: 5 bytes give 2 samples.
                samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
            }
            // Chunks start at even offsets, so an odd body is followed by a pad byte that its size
            // leaves out: size 5 advances 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        if (rate is null || channels is null || bits is null)
            throw new InvalidDataException("no fmt chunk");
        if (samples is null)
            throw new InvalidDataException("no data chunk");
        return new WavFile(rate.Value, channels.Value, bits.Value, samples);
    }
}
