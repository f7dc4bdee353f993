/*
 * Turns Ogg clips from the corpus into damaged inputs and feeds them to the engine's decoder. Make
 * stacks one to three changes on a seed, each either a write to a chosen header field by
 * DamageField or a general change by ByteMutator, and repairs the checksums last, since any later
 * change would spoil them again. Run discards the decoded sound: only an exception tells how the
 * decoder fared.
 */
using System.Buffers.Binary;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Content;

namespace Storyhouse.Fuzz;

/// <summary>
/// Damaged Ogg Vorbis clips. Most have their page checksums put right after the damage, so it reaches
/// the headers and the decoder instead of stopping at the page check; some aim at the fields decoders
/// size their work and memory by (granule positions, lengths, counts, block sizes).
/// </summary>
internal sealed class OggFuzzTarget(Corpus corpus) : IFuzzTarget
{
    private readonly List<string> _seeds = corpus.WithExtension(".ogg");

    public string Name => "ogg";

    public int Weight => 10;

    public bool HasSeeds => _seeds.Count > 0;

    /// <summary>
    /// Index -1 marks a seed that was not damaged.
    /// </summary>
    public IEnumerable<FuzzInput> Seeds() => _seeds.Select(s => new FuzzInput(Name, -1, s, corpus.Files[s], "none"));

    public FuzzInput Make(Random random, int index)
    {
        var seed = _seeds[random.Next(_seeds.Count)];
        var bytes = corpus.Files[seed];
        var log = new List<string>();
        var changes = random.Next(1, 4);
        for (var i = 0; i < changes; i++)
        {
            // Pages are looked up in each round because the round before may have moved or
            // destroyed them; when none is found, the general change is used instead.
            if (random.Next(3) == 0 && Pages(bytes) is { Count: > 0 } pages)
                bytes = DamageField(bytes, pages, random, log);
            else
                bytes = ByteMutator.Mutate(bytes, random, log, hotLength: 400);
        }
        // One input in ten keeps its stale checksums, so that the page check is exercised too.
        if (random.Next(10) > 0)
        {
            OggPages.RewriteChecksums(bytes);
            log.Add("page checksums put right");
        }
        return new FuzzInput(Name, index, seed, bytes, string.Join("; ", log));
    }

    public bool IsDocumented(Exception e) => e is ContentException;

    public void Run(FuzzInput input, string workspace) => OggDecoder.Decode(new MemoryStream(input.Data, writable: false), input.Name);

    private static byte[] DamageField(byte[] bytes, List<int> pages, Random random, List<string> log)
    {
        // Works on a copy because the array passed in may be the corpus's own, which later inputs
        // start from.
        var b = (byte[])bytes.Clone();
        var page = pages[random.Next(pages.Count)];
        long[] values = [0, -1, 1, 3307, 1L << 32, long.MaxValue, 1_000_000_000_000, int.MaxValue];
        switch (random.Next(5))
        {
            case 0:
                var granule = values[random.Next(values.Length)];
                BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(page + 6), granule);
                log.Add($"granule position of the page at {page} = {granule}");
                break;
            case 1:
                // Values 0 to 7 cover each combination of the three lowest flag bits.
                b[page + 5] = (byte)random.Next(8);
                log.Add($"flags of the page at {page} = {b[page + 5]}");
                break;
            case 2:
                // Small numbers from 0 to 4 make pages repeat, skip or run backwards in sequence.
                BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(page + 18), (uint)random.Next(5));
                log.Add($"sequence number of the page at {page} changed");
                break;
            case 3:
                // A page with no segments still yields offset 27, just past its header, and a
                // truncated page may lack its table, hence the bounds check below. A lacing value
                // of 255 means that the packet goes on in the next segment.
                var lacing = page + 27 + random.Next(Math.Max(1, (int)b[page + 26]));
                if (lacing < b.Length)
                {
                    b[lacing] = (byte)(random.Next(2) == 0 ? 255 : random.Next(256));
                    log.Add($"lacing value at {lacing} = {b[lacing]}");
                }
                break;
            default:
                // A 32-bit field somewhere in the headers: lengths, counts, rates.
                var at = random.Next(Math.Min(b.Length - 4, 400));
                // Half the values lie within 15 of int.MaxValue, the others below 1048576. The
                // offset is not aligned to any field, so a write may straddle two.
                var value = random.Next(2) == 0 ? int.MaxValue - random.Next(16) : random.Next(0, 1 << 20);
                BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), value);
                log.Add($"32 bits at {at} = {value}");
                break;
        }
        return b;
    }

    private static List<int> Pages(byte[] b)
    {
        var pages = new List<int>();
        var p = 0;
        while (p + 27 <= b.Length && b.AsSpan(p, 4).SequenceEqual("OggS"u8))
        {
            // Added before its table is checked, so a page cut off after its 27 fixed bytes can
            // still be damaged.
            pages.Add(p);
            int segments = b[p + 26];
            if (p + 27 + segments > b.Length)
                break;
            // Header, table and body together: two segments of 255 and 10 bytes give 27 + 2 + 265
            // = 294, where the next page must start.
            var length = 27 + segments;
            for (var i = 0; i < segments; i++)
                length += b[p + 27 + i];
            p += length;
        }
        return pages;
    }
}
