/*
 * Fix walks the buffer from its start while pages begin with "OggS", sizes each from its segment
 * table and overwrites its checksum, using a lookup table built once by BuildTable.
 */
using System.Buffers.Binary;

namespace Storyhouse.Engine.Tests.Audio;

/// <summary>Recomputes the checksum of every Ogg page in a buffer, so damage inside a page passes the page check.</summary>
public static class OggChecksum
{
    private static readonly uint[] s_table = BuildTable();

    public static void Fix(byte[] b)
    {
        var p = 0;
        while (p + 27 <= b.Length && b.AsSpan(p, 4).SequenceEqual("OggS"u8))
        {
            int segments = b[p + 26];
            if (p + 27 + segments > b.Length)
                return;
            var length = 27 + segments;
            for (var i = 0; i < segments; i++)
                length += b[p + 27 + i];
            // A page cut short is summed over the bytes that are left, which also ends the walk.
            var end = Math.Min(b.Length, p + length);
            // The checksum is defined with its own field zeroed, so the old value must go first.
            b.AsSpan(p + 22, 4).Clear();
            uint crc = 0;
            for (var i = p; i < end; i++)
                crc = (crc << 8) ^ s_table[((crc >> 24) ^ b[i]) & 0xFF];
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(p + 22), crc);
            p = end;
        }
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var j = 0; j < 8; j++)
                r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
