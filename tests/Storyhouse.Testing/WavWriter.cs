/*
 * Builds WAVE bytes in memory from the inside out: Pcm16 turns samples into a body, Chunk and Fmt
 * put a header before a body, and Riff joins finished chunks under the file header. Sine runs that
 * whole path for a tone. Values are not checked against each other, so a caller can declare a size
 * or alignment that disagrees with the bytes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Storyhouse.Testing;

/// <summary>Builds WAVE files byte by byte, well-formed or not: the one WAV writer of the tests.</summary>
public static class WavWriter
{
    public static byte[] Chunk(string id, byte[] body, uint? declaredSize = null)
    {
        // An odd body is followed by one zero byte that the default size leaves out: 3 bytes make
        // a 12-byte chunk declaring 3.
        var pad = body.Length % 2;
        var bytes = new byte[8 + body.Length + pad];
        Encoding.ASCII.GetBytes(id).CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), declaredSize ?? (uint)body.Length);
        body.CopyTo(bytes, 8);
        return bytes;
    }

    public static byte[] Fmt(int channels, int rate, int bits, int format = 1, int? blockAlign = null)
    {
        var body = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(body, (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(4), (uint)rate);
        // Bytes per frame over all channels: 2 channels of 16 bits give 4. An override changes the
        // byte rate below too.
        var align = blockAlign ?? channels * bits / 8;
        BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(8), (uint)(rate * align));
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(12), (ushort)align);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(14), (ushort)bits);
        return Chunk("fmt ", body);
    }

    public static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var bytes = new byte[12 + body.Length];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(bytes, 0);
        // Counts "WAVE" and the chunks, but not the 8 bytes of "RIFF" and this field.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(4 + body.Length));
        Encoding.ASCII.GetBytes("WAVE").CopyTo(bytes, 8);
        body.CopyTo(bytes, 12);
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), samples[i]);
        return bytes;
    }

    /// <summary>A 16-bit mono sine of the given length.</summary>
    public static byte[] Sine(double seconds, int rate = 8000, double hertz = 440, short amplitude = 8000)
    {
        var samples = new short[(int)Math.Round(seconds * rate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (short)(amplitude * Math.Sin(2 * Math.PI * hertz * i / rate));
        return Riff(Fmt(1, rate, 16), Chunk("data", Pcm16(samples)));
    }
}
