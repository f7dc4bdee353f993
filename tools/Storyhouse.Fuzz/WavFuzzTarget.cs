/*
 * Feeds WAV files from the corpus to the decoder, whole or damaged. Seeds yields each file
 * untouched, while Make picks one and applies one to three changes, either overwriting a header
 * field or handing the bytes to ByteMutator. Run then decodes the result, and IsDocumented accepts
 * only ContentException as a proper refusal.
 */
using System.Buffers.Binary;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Content;

namespace Storyhouse.Fuzz;

/// <summary>Damaged WAV clips, some aimed at the chunk sizes and format fields.</summary>
internal sealed class WavFuzzTarget(Corpus corpus) : IFuzzTarget
{
    // Offsets of the fields of a plain 44-byte header: sizes, format, channels, rate, alignment, bits.
    private static readonly int[] s_fields = [4, 16, 20, 22, 24, 28, 32, 34, 40];

    private readonly List<string> _seeds = corpus.WithExtension(".wav");

    public string Name => "wav";

    public int Weight => 8;

    public bool HasSeeds => _seeds.Count > 0;

    public IEnumerable<FuzzInput> Seeds() => _seeds.Select(s => new FuzzInput(Name, -1, s, corpus.Files[s], "none"));

    /// <summary>
    /// Needs HasSeeds to be true, since an empty list has no element to pick.
    /// </summary>
    public FuzzInput Make(Random random, int index)
    {
        var seed = _seeds[random.Next(_seeds.Count)];
        var bytes = corpus.Files[seed];
        var log = new List<string>();
        var changes = random.Next(1, 4);
        for (var i = 0; i < changes; i++)
        {
            // The last field starts at 40 and takes four bytes, hence 44.
            if (random.Next(2) == 0 && bytes.Length >= 44)
            {
                // The array may still be the corpus's own, so it is copied before writing.
                bytes = (byte[])bytes.Clone();
                var at = s_fields[random.Next(s_fields.Length)];
                uint[] values = [0, 1, 2, 3, 8, 16, 24, 32, 0xFFFE, 0xFFFF, 0x7FFFFFFF, 0xFFFFFFFF, 44100, (uint)bytes.Length];
                var value = values[random.Next(values.Length)];
                // These fields are 16 bits wide, so the cast keeps the low half: 0x7FFFFFFF is
                // written as 0xFFFF.
                if (at is 20 or 22 or 32 or 34)
                    BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), (ushort)value);
                else
                    BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), value);
                log.Add($"header field at {at} = {value}");
            }
            else
            {
                bytes = ByteMutator.Mutate(bytes, random, log, hotLength: 64);
            }
        }
        return new FuzzInput(Name, index, seed, bytes, string.Join("; ", log));
    }

    public bool IsDocumented(Exception e) => e is ContentException;

    public void Run(FuzzInput input, string workspace) => WavDecoder.Decode(input.Data, input.Name);
}
