using System.Buffers.Binary;
using Storyhouse.Engine.Content;

namespace Storyhouse.Engine.Audio;

/// <summary>
/// The pages of an Ogg Vorbis file, checked before the decoder sees a byte of them: one logical stream,
/// pages numbered in order with sound checksums and lengths that fit the file, continuation flags that
/// agree with the packets, granule positions that never go back, the three headers alone on their pages,
/// and a last page marked as such. The decoder can then trust the container; what it does not check
/// itself, a damaged file cannot get past this.
/// </summary>
internal sealed class OggPages
{
    private const byte Continued = 0x01;
    private const byte FirstPage = 0x02;
    private const byte LastPage = 0x04;

    private static readonly uint[] s_crc = BuildCrcTable();

    private OggPages(List<byte[]> headers, int audioPackets, long lastGranule, string lastGranulePage)
    {
        Headers = headers;
        AudioPackets = audioPackets;
        LastGranule = lastGranule;
        LastGranulePage = lastGranulePage;
    }

    /// <summary>The identification, comment and setup headers, in that order.</summary>
    public IReadOnlyList<byte[]> Headers { get; }

    public int AudioPackets { get; }

    /// <summary>The granule position of the last page: the sample frames the stream holds.</summary>
    public long LastGranule { get; }

    public string LastGranulePage { get; }

    public static OggPages Read(ReadOnlySpan<byte> data, string file)
    {
        if (data.IsEmpty)
            throw new ContentException(file, "the Ogg header", "is not an Ogg Vorbis stream: the file is empty");
        var headers = new List<byte[]>(3);
        var packet = new List<byte>();
        var packets = 0;
        var open = false;
        uint serial = 0;
        long granule = 0;
        var granulePage = "page 1";
        var where = "";
        var last = false;
        var pos = 0;
        for (var page = 1; pos < data.Length; page++)
        {
            where = $"page {page} (byte {pos})";
            if (last)
                throw new ContentException(file, where, "follows the page marked as the last one");
            if (data.Length - pos < 27)
                throw new ContentException(file, where, $"is cut short: a page header has 27 bytes, {data.Length - pos} follow");
            if (!data.Slice(pos, 4).SequenceEqual("OggS"u8))
                throw new ContentException(file, where, page == 1 ? "is not an Ogg Vorbis stream: it does not start with \"OggS\"" : "does not start with \"OggS\": something other than a page sits here");
            if (data[pos + 4] != 0)
                throw new ContentException(file, where, $"has Ogg version {data[pos + 4]}; only version 0 exists");
            var flags = data[pos + 5];
            if ((flags & ~(Continued | FirstPage | LastPage)) != 0)
                throw new ContentException(file, where, $"has unknown header flags (0x{flags:X2})");
            var position = BinaryPrimitives.ReadInt64LittleEndian(data[(pos + 6)..]);
            var pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 14)..]);
            var sequence = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 18)..]);
            var checksum = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 22)..]);
            int segments = data[pos + 26];
            if (data.Length - pos < 27 + segments)
                throw new ContentException(file, where, "is cut short inside its segment table");
            var lacing = data.Slice(pos + 27, segments);
            var bodyLength = 0;
            foreach (var l in lacing)
                bodyLength += l;
            var length = 27 + segments + bodyLength;
            if (data.Length - pos < length)
                throw new ContentException(file, where, $"is cut short: it holds {bodyLength} bytes of packets, {data.Length - pos - 27 - segments} follow");
            if (Checksum(data.Slice(pos, length)) != checksum)
                throw new ContentException(file, where, "fails its checksum: the page is damaged");

            if (page == 1)
            {
                if ((flags & FirstPage) == 0)
                    throw new ContentException(file, where, "does not begin a stream");
                serial = pageSerial;
            }
            else if ((flags & FirstPage) != 0)
            {
                throw new ContentException(file, where, "begins a second stream; a clip holds one");
            }
            else if (pageSerial != serial)
            {
                throw new ContentException(file, where, $"belongs to another stream (serial {pageSerial}, not {serial}); a clip holds one");
            }
            if (sequence != (uint)(page - 1))
                throw new ContentException(file, where, $"is numbered {sequence}, not {page - 1}: a page is missing or out of order");
            if (((flags & Continued) != 0) != open)
                throw new ContentException(file, where, open ? "does not continue the packet the page before left open" : "says it continues a packet, but none is open");

            var ended = 0;
            var headersBefore = packets;
            var body = pos + 27 + segments;
            foreach (var l in lacing)
            {
                if (packets < 3)
                    packet.AddRange(data.Slice(body, l));
                body += l;
                open = l == 255;
                if (!open)
                {
                    if (packets < 3)
                    {
                        headers.Add([.. packet]);
                        packet.Clear();
                    }
                    packets++;
                    ended++;
                }
            }

            if (headersBefore < 3 && (packets > 3 || (packets == 3 && open)))
                throw new ContentException(file, where, "holds sound in the same page as a header; the sound starts on a page of its own");
            if (page == 1 && (packets != 1 || open))
                throw new ContentException(file, where, "must hold the identification header and nothing else");
            if (ended == 0)
            {
                if (position != -1)
                    throw new ContentException(file, where, $"ends no packet, so its granule position must be -1, not {position}");
            }
            else if (packets <= 3)
            {
                if (position != 0)
                    throw new ContentException(file, where, $"holds only headers, so its granule position must be 0, not {position}");
            }
            else
            {
                if (position < granule)
                    throw new ContentException(file, where, $"has granule position {position}, before the {granule} of an earlier page");
                granule = position;
                granulePage = where;
            }
            last = (flags & LastPage) != 0;
            pos += length;
        }
        if (open)
            throw new ContentException(file, where, "ends inside a packet: the file is cut short");
        if (packets < 3)
            throw new ContentException(file, where, $"is the last page, but the stream has only {packets} of its 3 headers: the file is cut short");
        if (!last)
            throw new ContentException(file, where, "is not marked as the last page: the file is cut short");
        return new OggPages(headers, packets - 3, granule, granulePage);
    }

    /// <summary>
    /// Puts the checksum of every page right, walking the pages from the start while their headers are
    /// whole (a page cut short is summed up to the end of the buffer). For tests and the fuzzer, which
    /// damage a clip inside its pages and want the damage to reach the headers and the decoder.
    /// </summary>
    internal static void RewriteChecksums(byte[] b)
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
            var end = Math.Min(b.Length, p + length);
            BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(p + 22), Checksum(b.AsSpan(p, end - p)));
            p = end;
        }
    }

    private static uint Checksum(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
        {
            // The checksum field itself counts as zeros.
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ s_crc[((crc >> 24) ^ b) & 0xFF];
        }
        return crc;
    }

    private static uint[] BuildCrcTable()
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
