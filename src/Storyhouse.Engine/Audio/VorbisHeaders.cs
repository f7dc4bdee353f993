/*
 * Checks a file's three header packets before OggDecoder creates its reader. ReadIdentification
 * runs first, because CheckSetup needs its channel count and long block size. The first two
 * headers are read by byte offset; the setup header is a run of bit fields without padding, so one
 * BitReader goes by ref through the Read methods, and each must consume exactly its own fields,
 * even those whose value is dropped. The counts of codebooks, floors, residues and mappings found
 * on the way become the limits for indexes in later sections. A failed check throws a
 * ContentException that names the file, the header and the part.
 */
using System.Buffers.Binary;
using Storyhouse.Engine.Content;

namespace Storyhouse.Engine.Audio;

/// <summary>
/// Reads the three Vorbis headers the way the Vorbis I format lays them out and refuses what a decoder
/// would choke on: block sizes outside 64..8192, strings and lists longer than their packet, codebooks,
/// floors, residues, mappings and modes that name what does not exist or reach past their packet, and
/// tables beyond sane sizes. Decoders size their tables from these fields, so they are checked first.
/// </summary>
internal static class VorbisHeaders
{
    /// <summary>
    /// Used as the place in a ContentException; BitReader adds the part to the setup one, as in
    /// "the Vorbis setup header, floor 2".
    /// </summary>
    private const string Identification = "the Vorbis identification header";
    private const string Comment = "the Vorbis comment header";
    private const string Setup = "the Vorbis setup header";

    // Far above what encoders write (a few thousand entries a book), far below what would exhaust memory.
    private const long MaxBookValues = 1 << 22;

    /// <summary>Channels, sample rate and the long block size (samples per channel of the longest packet).</summary>
    public static (int Channels, int Rate, int LongBlock) ReadIdentification(byte[] p, string file)
    {
        CheckStart(p, 1, Identification, file);
        // The last byte read below is index 29, so a shorter packet would run off the array.
        if (p.Length < 30)
            throw new ContentException(file, Identification, $"is {p.Length} bytes long; it has 30");
        var version = BinaryPrimitives.ReadUInt32LittleEndian(p.AsSpan(7));
        if (version != 0)
            throw new ContentException(file, Identification, $"is for Vorbis version {version}; only version 0 exists");
        int channels = p[11];
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(p.AsSpan(12));
        if (channels is not (1 or 2))
            throw new ContentException(file, Identification, $"has {channels} channels; only mono and stereo are supported");
        // The rate is returned as an int, so the upper bound keeps the cast at the end exact.
        if (rate is 0 or > int.MaxValue)
            throw new ContentException(file, Identification, $"has a sample rate of {rate} Hz");
        // Each half of the byte is an exponent of two, the low half for the short block: 0xB8
        // gives 8 and 11, so blocks of 256 and 2048, and 2048 is returned.
        int shortExponent = p[28] & 0x0F, longExponent = p[28] >> 4;
        if (shortExponent is < 6 or > 13 || longExponent is < 6 or > 13 || shortExponent > longExponent)
            throw new ContentException(file, Identification, $"has block sizes {1L << shortExponent} and {1L << longExponent}; they are powers of two from 64 to 8192, the short one no longer");
        if ((p[29] & 1) == 0)
            throw new ContentException(file, Identification, "lacks its framing bit");
        return (channels, (int)rate, 1 << longExponent);
    }

    public static void CheckComments(byte[] p, string file)
    {
        CheckStart(p, 3, Comment, file);
        // Skips the type byte and the six-letter mark that CheckStart has verified.
        var at = 7;
        var vendor = Length(p, ref at, "the vendor string", file);
        // Length has already moved past the four length bytes, so this steps over the text itself.
        at += vendor;
        // As a count, it may be at most a quarter of the bytes left, which keeps the loop below in
        // proportion to the packet.
        var count = Length(p, ref at, "the comment count", file, isCount: true);
        for (var i = 0; i < count; i++)
            at += Length(p, ref at, $"comment {i + 1}", file);
    }

    public static void CheckSetup(byte[] p, int channels, int longBlock, string file)
    {
        CheckStart(p, 5, Setup, file);
        var bits = new BitReader(p, 7, file);
        // The section counts are stored one lower than they are: a stored 0 means one codebook,
        // 255 means 256.
        var books = bits.Read(8, "the codebook count") + 1;
        long values = 0;
        for (var i = 0; i < books; i++)
            values += ReadCodebook(ref bits, $"codebook {i}");
        // A book without a lookup meets the limit only here, and so does the expanded size of a
        // type 1 lookup. The sum also stops many books that would each pass alone.
        if (values > MaxBookValues)
            throw new ContentException(file, Setup, $"has codebooks of {values} values in all; more than {MaxBookValues} is not a sound file");

        // Nothing later uses the times; they are read so that the floors start at the right bit.
        var times = bits.Read(6, "the time count") + 1;
        for (var i = 0; i < times; i++)
        {
            if (bits.Read(16, "a time type") != 0)
                throw bits.Fault($"time {i}", "has a type other than 0");
        }

        var floors = bits.Read(6, "the floor count") + 1;
        for (var i = 0; i < floors; i++)
            ReadFloor(ref bits, $"floor {i}", books);

        var residues = bits.Read(6, "the residue count") + 1;
        for (var i = 0; i < residues; i++)
            ReadResidue(ref bits, $"residue {i}", books, longBlock);

        var mappings = bits.Read(6, "the mapping count") + 1;
        for (var i = 0; i < mappings; i++)
            ReadMapping(ref bits, $"mapping {i}", channels, floors, residues);

        var modes = bits.Read(6, "the mode count") + 1;
        for (var i = 0; i < modes; i++)
        {
            var where = $"mode {i}";
            bits.Read(1, where);
            // When the first field is not 0 the second is not read, but then the method throws, so
            // the position no longer matters.
            if (bits.Read(16, where) != 0 || bits.Read(16, where) != 0)
                throw bits.Fault(where, "has a window or transform type other than 0");
            if (bits.Read(8, where) >= mappings)
                throw bits.Fault(where, $"names a mapping beyond the {mappings} there are");
        }
        // The last field of the header, so a section read with the wrong width is likely to show
        // up here if nothing caught it sooner.
        if (bits.Read(1, "the framing bit") != 1)
            throw bits.Fault("the framing bit", "is not set: the header is damaged");
    }

    /// <summary>Returns how many values the book's tables hold (entries, and the vector lookup).</summary>
    private static long ReadCodebook(ref BitReader bits, string where)
    {
        if (bits.Read(24, where) != 0x564342)
            throw bits.Fault(where, "does not start with its sync pattern");
        var dimensions = bits.Read(16, where);
        var entries = bits.Read(24, where);
        // Lookup1Values depends on this: with 0 dimensions every power is 1, and its second loop
        // would not end.
        if (entries == 0 || dimensions == 0)
            throw bits.Fault(where, $"has {entries} entries of {dimensions} dimensions");
        if (bits.Read(1, where) == 1)
        {
            // Ordered: runs of entries of one codeword length each.
            var length = bits.Read(5, where) + 1;
            // A run's size is stored in just enough bits for the entries still open: with 10 left,
            // ILog gives 4 bits. A run of 0 only moves on to the next length, so the limit of 32
            // is what ends a series of empty runs.
            for (var current = 0; current < entries; length++)
            {
                if (length > 32)
                    throw bits.Fault(where, "has codewords longer than 32 bits");
                current += bits.Read(ILog(entries - current), where);
                if (current > entries)
                    throw bits.Fault(where, "has more codeword lengths than entries");
            }
        }
        else
        {
            var sparse = bits.Read(1, where) == 1;
            for (var e = 0; e < entries; e++)
            {
                // Only a sparse book has a bit per entry saying whether a length follows, so an
                // entry takes 5 bits in a full book, and 1 or 6 in a sparse one.
                if (!sparse || bits.Read(1, where) == 1)
                    bits.Read(5, where);
            }
        }
        var lookup = bits.Read(4, where);
        long vectors = 0;
        if (lookup is 1 or 2)
        {
            bits.Read(32, where);
            bits.Read(32, where);
            var valueBits = bits.Read(4, where) + 1;
            bits.Read(1, where);
            // This is the number of values stored in the packet, not the expanded size: 81 entries
            // of 4 dimensions store 3 values with type 1 and 324 with type 2. The cast is needed
            // because 24 bits times 16 bits overflows an int.
            vectors = lookup == 1 ? Lookup1Values(entries, dimensions) : (long)entries * dimensions;
            // Tested before the skip, so the product with valueBits, at most 16, stays small.
            if (entries + vectors > MaxBookValues)
                throw bits.Fault(where, $"has {entries} entries of {dimensions} dimensions; more than {MaxBookValues} values is not a sound file");
            bits.Skip(vectors * valueBits, where);
            // Decoders expand a lookup into one vector of the book's dimensions per entry.
            vectors = (long)entries * dimensions;
        }
        else if (lookup != 0)
        {
            throw bits.Fault(where, $"has lookup type {lookup}; there are 0, 1 and 2");
        }
        // For the 81 entries of 4 dimensions above, either lookup type returns 81 + 324 = 405;
        // without a lookup it is 81.
        return entries + vectors;
    }

    private static void ReadFloor(ref BitReader bits, string where, int books)
    {
        var type = bits.Read(16, where);
        if (type == 0)
        {
            var order = bits.Read(8, where);
            var rate = bits.Read(16, where);
            var barkMap = bits.Read(16, where);
            bits.Read(6, where);
            bits.Read(8, where);
            // The two fields read just before this test are dropped; only these three are refused
            // when 0.
            if (order == 0 || rate == 0 || barkMap == 0)
                throw bits.Fault(where, "has an order, rate or bark map size of 0");
            var count = bits.Read(4, where) + 1;
            for (var i = 0; i < count; i++)
                Book(ref bits, where, books);
            return;
        }
        if (type != 1)
            throw bits.Fault(where, $"has type {type}; there are 0 and 1");

        var partitions = bits.Read(5, where);
        var classOf = new int[partitions];
        var maxClass = -1;
        // With no partitions maxClass stays -1, so dimensions is empty and the loops over classes
        // and positions do nothing.
        for (var i = 0; i < partitions; i++)
            maxClass = Math.Max(maxClass, classOf[i] = bits.Read(4, where));
        var dimensions = new int[maxClass + 1];
        // The header describes each class up to the highest number, even one that no partition
        // uses, so the loop goes by number and not through classOf.
        for (var c = 0; c <= maxClass; c++)
        {
            dimensions[c] = bits.Read(3, where) + 1;
            var subclasses = bits.Read(2, where);
            if (subclasses > 0)
                Book(ref bits, where, books);
            // The number of books is a power of two: 0 gives one, 3 gives eight.
            for (var j = 0; j < 1 << subclasses; j++)
            {
                // Stored one higher than the index, so a stored 0 becomes -1, which stands for no
                // book and passes the test.
                var book = bits.Read(8, where) - 1;
                if (book >= books)
                    throw bits.Fault(where, $"names codebook {book}; there are {books}");
            }
        }
        bits.Read(2, where);
        var rangeBits = bits.Read(4, where);
        // Both ends count as positions from the start. With 4 range bits the set begins as 0 and
        // 16 while a read gives 0 to 15, so a duplicate is either 0 or a position listed before.
        var xs = new HashSet<int> { 0, 1 << rangeBits };
        foreach (var c in classOf)
        {
            for (var d = 0; d < dimensions[c]; d++)
            {
                if (!xs.Add(bits.Read(rangeBits, where)))
                    throw bits.Fault(where, "lists one position twice");
            }
        }
        // The two ends are included, which leaves room for 63 listed positions.
        if (xs.Count > 65)
            throw bits.Fault(where, $"has {xs.Count} positions; at most 65");
    }

    private static void ReadResidue(ref BitReader bits, string where, int books, int longBlock)
    {
        var type = bits.Read(16, where);
        if (type > 2)
            throw bits.Fault(where, $"has type {type}; there are 0, 1 and 2");
        var begin = bits.Read(24, where);
        var end = bits.Read(24, where);
        bits.Read(24, where);
        // An empty range, with begin equal to end, passes, and end may equal the block size.
        if (begin > end || end > longBlock)
            throw bits.Fault(where, $"covers {begin} to {end}, beyond a block of {longBlock}");
        var classifications = bits.Read(6, where) + 1;
        Book(ref bits, where, books);
        // The cascades of all classifications come before the first of their books, so they are
        // kept until the second loop.
        var cascade = new int[classifications];
        for (var i = 0; i < classifications; i++)
        {
            var low = bits.Read(3, where);
            // Each set bit of the result means one book index follows: low 5 with high 1 gives 13,
            // bits 0, 2 and 3, so three books are read.
            cascade[i] = bits.Read(1, where) == 1 ? (bits.Read(5, where) << 3) | low : low;
        }
        foreach (var c in cascade)
        {
            for (var j = 0; j < 8; j++)
            {
                if ((c & (1 << j)) != 0)
                    Book(ref bits, where, books);
            }
        }
    }

    private static void ReadMapping(ref BitReader bits, string where, int channels, int floors, int residues)
    {
        if (bits.Read(16, where) != 0)
            throw bits.Fault(where, "has a type other than 0");
        var submaps = bits.Read(1, where) == 1 ? bits.Read(4, where) + 1 : 1;
        if (bits.Read(1, where) == 1)
        {
            var steps = bits.Read(8, where) + 1;
            // Stereo needs 1 bit per channel number. Mono gives a width of 0, so both numbers read
            // as 0 and the equality test refuses any coupling.
            var width = ILog(channels - 1);
            for (var i = 0; i < steps; i++)
            {
                var magnitude = bits.Read(width, where);
                var angle = bits.Read(width, where);
                if (magnitude == angle || magnitude >= channels || angle >= channels)
                    throw bits.Fault(where, $"couples channels {magnitude} and {angle} of {channels}");
            }
        }
        if (bits.Read(2, where) != 0)
            throw bits.Fault(where, "has its reserved bits set");
        // With a single submap the header stores no channel assignment, and reading one would
        // shift all that follows.
        if (submaps > 1)
        {
            for (var c = 0; c < channels; c++)
            {
                if (bits.Read(4, where) >= submaps)
                    throw bits.Fault(where, $"puts a channel in a submap beyond the {submaps} there are");
            }
        }
        for (var i = 0; i < submaps; i++)
        {
            bits.Read(8, where);
            // The floor index comes before the residue index, and the left-to-right evaluation
            // keeps that order.
            if (bits.Read(8, where) >= floors || bits.Read(8, where) >= residues)
                throw bits.Fault(where, "names a floor or residue that does not exist");
        }
    }

    /// <summary>
    /// Consumes one 8-bit codebook index and refuses it unless it is below books, the count
    /// CheckSetup read at the start.
    /// </summary>
    private static void Book(ref BitReader bits, string where, int books)
    {
        var book = bits.Read(8, where);
        if (book >= books)
            throw bits.Fault(where, $"names codebook {book}; there are {books}");
    }

    /// <summary>
    /// Callers pass 1, 3 and 5 as the type, so headers in another order fail here. The length is
    /// tested first, which keeps the indexing inside the packet.
    /// </summary>
    private static void CheckStart(byte[] p, byte type, string header, string file)
    {
        if (p.Length < 7 || p[0] != type || !p.AsSpan(1, 6).SequenceEqual("vorbis"u8))
            throw new ContentException(file, header, "is missing: the stream is not Ogg Vorbis, or its headers are out of order");
    }

    /// <summary>A 32-bit length or count that must fit in what is left of the packet.</summary>
    private static int Length(byte[] p, ref int at, string what, string file, bool isCount = false)
    {
        if (p.Length - at < 4)
            throw new ContentException(file, Comment, $"is cut short before {what}");
        var value = BinaryPrimitives.ReadUInt32LittleEndian(p.AsSpan(at));
        at += 4;
        // Each comment takes at least its own 4-byte length.
        var room = (uint)(p.Length - at);
        // With 10 bytes left, a length may be up to 10 but a count only up to 2.
        if (isCount ? value > room / 4 : value > room)
            throw new ContentException(file, Comment, $"gives {what} as {value}, more than the {room} bytes left in it");
        // The value is now at most the bytes left in an array, so it fits an int.
        return (int)value;
    }

    /// <summary>
    /// The number of bits needed to write x: 0 gives 0, 1 gives 1, 10 gives 4.
    /// </summary>
    private static int ILog(int x)
    {
        var n = 0;
        while (x > 0)
        {
            n++;
            x >>= 1;
        }
        return n;
    }

    /// <summary>The largest r with r to the power <paramref name="dimensions"/> at most <paramref name="entries"/>.</summary>
    private static long Lookup1Values(int entries, int dimensions)
    {
        // The floating-point root can land just below a whole number: the cube root of 125 may
        // come out as 4.999, giving 4. The loops settle it with whole numbers, here raising r to 5
        // because 5 cubed is still 125.
        var r = (long)Math.Floor(Math.Pow(entries, 1.0 / dimensions));
        while (r > 0 && Power(r, dimensions) > entries)
            r--;
        while (Power(r + 1, dimensions) <= entries)
            r++;
        return r;
    }

    /// <summary>
    /// Gives up with long.MaxValue once the result passes int.MaxValue. That keeps each product
    /// within a long and ends the loop early for large exponents; entries are below that limit, so
    /// comparisons still come out right.
    /// </summary>
    private static long Power(long b, int e)
    {
        long result = 1;
        for (var i = 0; i < e; i++)
        {
            result *= b;
            if (result > int.MaxValue)
                return long.MaxValue;
        }
        return result;
    }

    /// <summary>Vorbis packs fields least significant bit first.</summary>
    private ref struct BitReader(byte[] data, int start, string file)
    {
        /// <summary>
        /// The position counts bits from the start of the packet, not from start. It changes with
        /// each read, so the reader must be passed by ref; a copy would leave the caller at the old
        /// place.
        /// </summary>
        private long _bit = start * 8L;

        public int Read(int count, string what)
        {
            // The whole field is tested before its first bit, so the loop cannot index past the
            // array. A count of 0 reads nothing and gives 0.
            if (_bit + count > data.Length * 8L)
                throw new ContentException(file, $"{Setup}, {what}", "is cut short: the header ends inside it");
            var value = 0L;
            // From the byte 0xA3, a first read of 4 bits gives 3 and the next gives 10. Fields may
            // cross bytes, as each bit finds its own.
            for (var i = 0; i < count; i++, _bit++)
                value |= (long)((data[_bit >> 3] >> (int)(_bit & 7)) & 1) << i;
            return (int)value;
        }

        /// <summary>
        /// Moves over the lookup values with a single bounds test, without visiting each one.
        /// </summary>
        public void Skip(long count, string what)
        {
            if (_bit + count > data.Length * 8L)
                throw new ContentException(file, $"{Setup}, {what}", "is cut short: the header ends inside it");
            _bit += count;
        }

        /// <summary>
        /// Returns the exception for the caller to throw, so the compiler sees that the path ends
        /// there.
        /// </summary>
        public readonly ContentException Fault(string what, string reason) => new(file, $"{Setup}, {what}", reason);
    }
}
