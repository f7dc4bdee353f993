/*
 * Feeds damaged SVG or PNG files to the picture decoder, one format per instance as chosen in the
 * constructor. Make picks a seed and applies one to three changes: SVG goes mostly through
 * MutateSvg and otherwise through ByteMutator, PNG only through ByteMutator, followed in most
 * cases by FixPngChecksums. PNG seeds come from the corpus and from small images drawn by
 * MadePngs, which are kept in memory. Run writes the input to the workspace, because the decoder
 * takes a path.
 */
using System.Buffers.Binary;
using System.Text;
using SkiaSharp;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Fuzz;

/// <summary>
/// Damaged pictures through the picture decoder: SVG changed as text (numbers, copied and nested
/// elements, references), PNG as bytes with its chunk checksums mostly put right. The documented answer
/// is a <see cref="PictureException"/>.
/// </summary>
internal sealed class PictureFuzzTarget : IFuzzTarget
{
    private static readonly uint[] s_crc = BuildCrcTable();

    /// <summary>
    /// Text rather than numbers, so that NaN and 1e39, which is beyond the range of float, can be
    /// written into an attribute.
    /// </summary>
    private static readonly string[] s_numbers = ["0", "-1", "1e9", "-1e9", "100000", "16384", "8193", "0.0001", "NaN", "1e39", "99999999999", "7"];

    private readonly Corpus _corpus;
    private readonly List<string> _seeds;
    private readonly bool _svg;
    private readonly Dictionary<string, byte[]> _pngs = new(StringComparer.Ordinal);

    public PictureFuzzTarget(Corpus corpus, bool svg)
    {
        _corpus = corpus;
        _svg = svg;
        _seeds = corpus.WithExtension(svg ? ".svg" : ".png");
        if (!svg)
        {
            // Drawn images join the corpus files, so the PNG target has seeds even when the corpus
            // holds no PNG.
            foreach (var (name, png) in MadePngs())
            {
                _pngs[name] = png;
                _seeds.Add(name);
            }
        }
    }

    public string Name => _svg ? "svg" : "png";

    public int Weight => 6;

    public bool HasSeeds => _seeds.Count > 0;

    public IEnumerable<FuzzInput> Seeds() => _seeds.Select(s => new FuzzInput(Name, -1, s, _pngs.TryGetValue(s, out var made) ? made : _corpus.Files[s], "none"));

    public FuzzInput Make(Random random, int index)
    {
        var seed = _seeds[random.Next(_seeds.Count)];
        // Drawn images are looked up first, as their bytes are held in _pngs and not taken from
        // the corpus.
        var bytes = _pngs.TryGetValue(seed, out var made) ? made : _corpus.Files[seed];
        var log = new List<string>();
        var changes = random.Next(1, 4);
        for (var i = 0; i < changes; i++)
        {
            // Two rounds in three work on text. Bytes that an earlier round left as invalid UTF-8
            // do not throw here; decoding turns them into replacement characters.
            if (_svg && random.Next(3) > 0)
                bytes = Encoding.UTF8.GetBytes(MutateSvg(Encoding.UTF8.GetString(bytes), random, log));
            else
                bytes = ByteMutator.Mutate(bytes, random, log, hotLength: _svg ? 300 : 64);
        }
        // One PNG in five keeps its stale checksums. The repair comes after the last change, or
        // that change would undo it.
        if (!_svg && random.Next(5) > 0)
        {
            FixPngChecksums(bytes);
            log.Add("chunk checksums put right");
        }
        return new FuzzInput(Name, index, seed, bytes, string.Join("; ", log));
    }

    public bool IsDocumented(Exception e) => e is PictureException;

    public void Run(FuzzInput input, string workspace)
    {
        // The name is the same for each input and the file is overwritten, so two inputs must not
        // run in one workspace at the same time.
        var file = Path.Combine(workspace, "fuzz-picture" + (_svg ? ".svg" : ".png"));
        File.WriteAllBytes(file, input.Data);
        PictureDecoder.Decode(file);
    }

    private static string MutateSvg(string text, Random random, List<string> log)
    {
        switch (random.Next(5))
        {
            // The pattern takes digits wherever they stand, so a colour such as #12ab or an id can
            // be hit as well as a size.
            case 0:
            {
                // A number: a size, a radius, a deviation, a coordinate.
                var numbers = System.Text.RegularExpressions.Regex.Matches(text, @"-?\d+(\.\d+)?");
                if (numbers.Count == 0)
                    return text;
                var m = numbers[random.Next(numbers.Count)];
                var value = s_numbers[random.Next(s_numbers.Length)];
                log.Add($"number {m.Value} at {m.Index} = {value}");
                return text[..m.Index] + value + text[(m.Index + m.Length)..];
            }
            // The pattern matches self-closing elements and elements that hold only text. An
            // element with children is not matched itself, though its innermost children can be.
            case 1 or 2:
            {
                // An element copied (many times, or nested in itself) somewhere else.
                var elements = System.Text.RegularExpressions.Regex.Matches(text, @"<(\w+)\b[^<>]*?/>|<(\w+)\b[^<>]*>[^<]*</\2>");
                if (elements.Count == 0)
                    return text;
                var e = elements[random.Next(elements.Count)];
                // One time in four 50 to 499, otherwise 1 to 4. When nesting, the count is the
                // number of g elements around a single copy: 2 gives two opening tags, the element
                // and two closing tags.
                var copies = random.Next(4) == 0 ? random.Next(50, 500) : random.Next(1, 5);
                var nested = random.Next(2) == 0;
                var insert = nested
                    ? string.Concat(Enumerable.Repeat("<g>", copies)) + e.Value + string.Concat(Enumerable.Repeat("</g>", copies))
                    : string.Concat(Enumerable.Repeat(e.Value, copies));
                // Inserted before the last closing svg tag, so that it stays inside the root. If
                // an earlier cut removed that tag, the end of the text is used.
                var at = text.LastIndexOf("</svg>", StringComparison.Ordinal);
                if (at < 0)
                    at = text.Length;
                // Only one of the two groups takes part in a match and the other is empty, so
                // joining them gives the element's name.
                log.Add($"{(nested ? "nest" : "repeat")} <{e.Groups[1].Value}{e.Groups[2].Value}> at {e.Index} {copies} times before the end");
                return text[..at] + insert + text[at..];
            }
            case 3:
            {
                // An attribute naming something: a filter, a mask, a use of another element.
                var ids = System.Text.RegularExpressions.Regex.Matches(text, "id=\"([^\"]+)\"").Select(m => m.Groups[1].Value).ToList();
                // Without any id in the text, the references point at the name none.
                var id = ids.Count > 0 ? ids[random.Next(ids.Count)] : "none";
                // The form with a g element gives the group the very id that its use element
                // refers to, which makes a reference to its own ancestor. The last form brings its
                // own filter and ignores the id.
                string[] forms = [$"<use xlink:href=\"#{id}\"/>", $"<rect width=\"100\" height=\"100\" filter=\"url(#{id})\"/>", $"<rect width=\"50\" height=\"50\" mask=\"url(#{id})\" fill=\"url(#{id})\"/>",
                    $"<g id=\"{id}\"><use xlink:href=\"#{id}\"/></g>", "<filter id=\"fz\"><feMorphology radius=\"30\"/><feConvolveMatrix order=\"5\"/></filter><circle r=\"40\" filter=\"url(#fz)\"/>"];
                var form = forms[random.Next(forms.Length)];
                var at = text.LastIndexOf("</svg>", StringComparison.Ordinal);
                if (at < 0)
                    at = text.Length;
                log.Add($"add {form}");
                return text[..at] + form + text[at..];
            }
            default:
            {
                // The cut lies below the length, so at least one character goes. Empty text gives
                // 0 and stays empty.
                var cut = random.Next(text.Length);
                log.Add($"cut the text at {cut}");
                return text[..cut];
            }
        }
    }

    private static IEnumerable<(string Name, byte[] Png)> MadePngs()
    {
        foreach (var (name, width, height, type) in new[] { ("Fuzz/made-rgba.png", 16, 9, SKColorType.Rgba8888), ("Fuzz/made-gray.png", 33, 4, SKColorType.Gray8), ("Fuzz/made-wide.png", 300, 2, SKColorType.Rgba8888) })
        {
            using var bitmap = new SKBitmap(new SKImageInfo(width, height, type, SKAlphaType.Unpremul));
            for (var y = 0; y < height; y++)
            {
                // The casts keep the low eight bits, so columns past 255 wrap: at x = 299 the
                // alpha is 255 - 299 = -44, stored as 212.
                for (var x = 0; x < width; x++)
                    bitmap.SetPixel(x, y, new SKColor((byte)(x * 16), (byte)(y * 40), (byte)(x ^ y), (byte)(255 - x)));
            }
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            // The bytes are copied out because data is disposed when the iterator moves on.
            yield return (name, data.ToArray());
        }
    }

    /// <summary>Puts right the CRC of every whole chunk after the signature.</summary>
    private static void FixPngChecksums(byte[] b)
    {
        // Skips the eight-byte signature. A chunk is then a length, a type, the data and a CRC,
        // which makes 12 bytes besides the data.
        var p = 8;
        while (p + 12 <= b.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(p));
            // A damaged length that runs past the end stops the walk, as the next chunk cannot be
            // located; later chunks keep the CRC they have. Past this check the length fits an
            // int.
            if (length > b.Length - p - 12)
                return;
            var crc = 0xFFFFFFFFu;
            // The CRC covers the type and the data but not the length. With 13 bytes of data, 17
            // bytes are summed from p + 4, the CRC goes to p + 21 and the next chunk starts at p +
            // 25.
            foreach (var x in b.AsSpan(p + 4, 4 + (int)length))
                crc = s_crc[(crc ^ x) & 0xFF] ^ (crc >> 8);
            crc ^= 0xFFFFFFFFu;
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(p + 8 + (int)length), crc);
            p += 12 + (int)length;
        }
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            // Each entry is the effect of one byte on the CRC, worked out bit by bit with the
            // reflected CRC-32 polynomial. For 128, seven shifts leave 1 and the eighth gives the
            // polynomial itself.
            var c = i;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }
}
