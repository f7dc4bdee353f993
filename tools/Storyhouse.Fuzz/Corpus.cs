/*
 * Holds the seed files in memory, so that targets can damage copies of them and each working
 * folder can be filled from the same set. The constructor reads the folders in the order given,
 * then adds the built-in seeds and two generated sounds, and calls FindNames last, because that
 * walks the finished set. WriteTo puts the set on disk again under any root. Nothing here changes
 * the files after construction.
 */
using System.Buffers.Binary;
using System.Text;

namespace Storyhouse.Fuzz;

/// <summary>
/// The seed files, by content-relative path: the corpus folders merged (a later one wins), a few small
/// sound files rather than all, and the built-in <see cref="SeedFiles"/>. Also the names and keys the JSON
/// seeds use, which damaged inputs borrow so that they get past the first check.
/// </summary>
internal sealed class Corpus
{
    /// <summary>
    /// Applies to each folder on its own, so three folders can bring up to eighteen sound files.
    /// </summary>
    private const int SoundSeeds = 6;

    /// <summary>
    /// Compared with a lower-cased extension, so entries must be lower case and start with a dot.
    /// </summary>
    private static readonly HashSet<string> s_skipped = [".sfx", ".md", ".txt", ".trx"];

    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public Corpus(IReadOnlyList<string> folders)
    {
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder))
                continue;
            var sounds = new List<(string Path, long Length)>();
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // Forward slashes give the same keys on every platform, and the content target
                // tests for the prefix "Scenes/".
                var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
                var ext = Path.GetExtension(file).ToLowerInvariant();
                // Whole path segments are compared: a/bin/x.json is skipped, binary/x.json is
                // kept.
                if (s_skipped.Contains(ext) || relative.Split('/').Any(p => p.StartsWith('.') || p is "bin" or "obj"))
                    continue;
                if (ext == ".wav")
                {
                    // Just the length is noted here; the bytes are read below for the few that are
                    // chosen.
                    sounds.Add((relative, new FileInfo(file).Length));
                    continue;
                }
                _files[relative] = File.ReadAllBytes(file);
            }
            // The smallest clips: sound files are many and alike.
            foreach (var (relative, _) in sounds.OrderBy(s => s.Length).ThenBy(s => s.Path, StringComparer.Ordinal).Take(SoundSeeds))
                _files[relative] = File.ReadAllBytes(Path.Combine(folder, relative));
        }
        // Added after the folders, so a built-in seed replaces a folder's file with the same path.
        foreach (var (path, text) in SeedFiles.All)
            _files[path] = Encoding.UTF8.GetBytes(text);
        _files["Fuzz/Beep.wav"] = Beep(stereo: false, bits: 16);
        _files["Fuzz/Click.wav"] = Beep(stereo: true, bits: 8);
        FindNames();
    }

    public IReadOnlyDictionary<string, byte[]> Files => _files;

    /// <summary>Type names, resource paths and object names the JSON seeds use.</summary>
    public List<string> Names { get; } = [];

    public List<string> Keys { get; } = [];

    /// <summary>
    /// Extensions must be passed in lower case with their dot. The result is sorted because targets
    /// pick a seed by its position, which has to be the same in each run.
    /// </summary>
    public List<string> WithExtension(params string[] extensions) =>
        [.. _files.Keys.Where(k => extensions.Contains(Path.GetExtension(k).ToLowerInvariant())).Order(StringComparer.Ordinal)];

    /// <summary>Writes every seed file under <paramref name="root"/>, which then serves as a content folder.</summary>
    public void WriteTo(string root)
    {
        foreach (var (path, bytes) in _files)
        {
            var file = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
    }

    /// <summary>
    /// Fills Names and Keys from the paths and, for files that are not sound, picture or shader
    /// source, from the JSON strings in them.
    /// </summary>
    private void FindNames()
    {
        // Sorted sets drop duplicates and give an order that does not depend on how the files were
        // added.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (path, bytes) in _files)
        {
            var ext = Path.GetExtension(path);
            if (ext is ".wav" or ".ogg" or ".png" or ".svg" or ".fs" or ".vs" or ".glsl")
            {
                names.Add(path[..^ext.Length]);
                continue;
            }
            names.Add(path[..^ext.Length]);
            var text = Encoding.UTF8.GetString(bytes);
            foreach (var span in JsonSpans.Find(text))
            {
                var value = text[span.Start..span.End];
                // The span includes both quotes, so 3 to 42 characters means 1 to 40 inside them.
                // Strings with a backslash are left out, as the raw text would not be the real
                // value.
                if (value.Length < 3 || value.Length > 42 || value.Contains('\\'))
                    continue;
                if (span.Kind == JsonSpans.Kind.Key)
                    keys.Add(value[1..^1]);
                else if (span.Kind == JsonSpans.Kind.String)
                    names.Add(value[1..^1]);
            }
        }
        Names.AddRange(names);
        Keys.AddRange(keys);
    }

    /// <summary>A short PCM clip, written out by hand so the seeds do not depend on the content folder.</summary>
    private static byte[] Beep(bool stereo, int bits)
    {
        // 400 frames at 8000 a second last 50 ms.
        int channels = stereo ? 2 : 1, rate = 8000, frames = 400;
        var bytesPerSample = bits / 8;
        var data = new byte[frames * channels * bytesPerSample];
        for (var i = 0; i < frames * channels; i++)
        {
            // Half amplitude keeps samples well in range: about 64 to 191 in 8 bits, which WAV
            // stores unsigned around 128, and up to 16383 either way in 16 bits.
            var v = Math.Sin(i * 0.3) * 0.5;
            if (bits == 8)
                data[i] = (byte)(128 + v * 127);
            else
                BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)(v * 32767));
        }
        var wav = new byte[44 + data.Length];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out the first 8 bytes: 800 bytes of samples give 836 in a file of
        // 844.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + data.Length);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        // Format 1 is uncompressed PCM, whose format chunk is the 16 bytes announced above.
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        // Bytes per second, then bytes per frame: 16000 and 2 for 16-bit mono.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), (short)(channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), (short)bits);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), data.Length);
        data.CopyTo(wav.AsSpan(44));
        return wav;
    }
}
