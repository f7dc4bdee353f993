/*
 * Makes one random change to a copy of a byte array and returns the result, so the caller's array
 * stays as it was. Mutate draws one of eight kinds of change, applies it and adds a line to the
 * caller's log saying what it did. Every choice comes from the Random passed in, so the same bytes
 * and the same Random state give the same change. Adding, removing or reordering a draw therefore
 * changes what later inputs of a seed look like.
 */
using System.Buffers.Binary;

namespace Storyhouse.Fuzz;

/// <summary>Blind changes to bytes: flips, overwrites, inserted and removed runs, interesting integers, cuts.</summary>
internal static class ByteMutator
{
    private static readonly uint[] s_interesting =
        [0, 1, 2, 7, 8, 15, 16, 31, 32, 63, 64, 127, 128, 255, 256, 4095, 4096, 32767, 32768, 65535, 65536,
         0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0xFFFFFFFE, 0x7FFFFFF0, 0x10000000, 1000000];

    public static byte[] Mutate(byte[] data, Random random, List<string> log, int? hotLength = null)
    {
        var b = new List<byte>(data);
        // An empty input gets one zero byte, because the index picked below must exist.
        if (b.Count == 0)
            b.Add(0);
        // Headers matter most: a third of the changes land in the first bytes.
        int At() => random.Next(3) == 0 && hotLength is { } hot ? random.Next(Math.Min(hot, b.Count)) : random.Next(b.Count);
        switch (random.Next(8))
        {
            case 0:
            {
                var at = At();
                var bit = random.Next(8);
                b[at] ^= (byte)(1 << bit);
                log.Add($"flip bit {bit} of byte {at}");
                break;
            }
            case 1:
            {
                var at = At();
                // One time in four the byte becomes all zeros or all ones, else any value, which
                // may be the one already there.
                var value = (byte)(random.Next(4) == 0 ? (random.Next(2) == 0 ? 0 : 0xFF) : random.Next(256));
                b[at] = value;
                log.Add($"byte {at} = 0x{value:X2}");
                break;
            }
            case 2:
            {
                var at = At();
                var value = s_interesting[random.Next(s_interesting.Length)];
                var bytes = new byte[4];
                if (random.Next(2) == 0)
                    BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
                else
                    BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
                // Near the end the value is cut short: with two bytes left, just the first two of
                // the four are written.
                for (var i = 0; i < 4 && at + i < b.Count; i++)
                    b[at + i] = bytes[i];
                log.Add($"bytes {at}.. = {value} (32 bits)");
                break;
            }
            case 3:
            {
                var at = At();
                var length = random.Next(1, 16);
                var inserted = new byte[length];
                random.NextBytes(inserted);
                b.InsertRange(at, inserted);
                log.Add($"insert {length} random bytes at {at}");
                break;
            }
            case 4:
            {
                var at = At();
                // The position lies inside the list, so at least one byte goes; a one-byte input
                // can end up empty.
                var length = Math.Min(b.Count - at, random.Next(1, 64));
                b.RemoveRange(at, length);
                log.Add($"remove {length} bytes at {at}");
                break;
            }
            case 5:
            {
                var at = At();
                var length = Math.Min(b.Count - at, random.Next(1, 256));
                var copies = random.Next(1, 8);
                // The run is copied first, since the inserts shift the list. At most 255 bytes are
                // repeated 7 times, so the input grows by no more than 1785 bytes.
                var run = b.GetRange(at, length);
                for (var i = 0; i < copies; i++)
                    b.InsertRange(at, run);
                log.Add($"repeat {length} bytes at {at} {copies} more times");
                break;
            }
            case 6:
            {
                var length = random.Next(b.Count);
                b.RemoveRange(length, b.Count - length);
                log.Add($"cut to {length} bytes");
                break;
            }
            default:
            {
                var from = random.Next(b.Count);
                var to = At();
                var length = Math.Min(Math.Min(b.Count - from, b.Count - to), random.Next(1, 32));
                // Reading from a copy keeps overlapping ranges right: 1 2 3 4 copied from 0 to 1
                // over 3 bytes gives 1 1 2 3, not 1 1 1 1.
                var run = b.GetRange(from, length);
                for (var i = 0; i < length; i++)
                    b[to + i] = run[i];
                log.Add($"copy {length} bytes from {from} to {to}");
                break;
            }
        }
        return [.. b];
    }
}
