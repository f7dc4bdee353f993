using System.Collections.Concurrent;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Rasterised pictures kept on disk, so a start-up reads a picture's texels instead of rasterising its SVG
/// again: one file per picture in a folder of the data folder, named by the SHA-256 of the source file's
/// bytes and the scale, holding the source's length, the raster size and the texels (zlib). A changed
/// source has another name, so nothing stale is ever read; a cache file that is damaged, of another version
/// or of another source length counts as missing and is written again; a folder that cannot be written
/// only costs the speed (one warning). Writes go to a temporary file that is renamed into place, so two
/// games on one data folder never read half a file.
/// <para>
/// It also remembers which pictures a run decoded before its first frame was shown
/// (<see cref="SaveStartupList"/>), and the next start can decode those on a worker while its window opens
/// (<see cref="PrefetchStartupList"/>): a picture asked for while its prefetch runs waits for it instead of
/// decoding it twice. Safe to use from several threads; SVG rasterising stays one at a time.
/// </para>
/// </summary>
public sealed class PictureCache
{
    /// <summary>The cache's folder in the data folder.</summary>
    public const string FolderName = "picture-cache";

    /// <summary>The list of pictures the last run decoded before its first frame, in the cache's folder.</summary>
    public const string StartupListName = "startup.txt";

    /// <summary>Pictures prefetched at most, however long the list.</summary>
    public const int MaxStartupPictures = 64;

    // Bumped when the rasteriser or the file layout changes: older files are then misses.
    private const int FormatVersion = 1;
    private static readonly byte[] s_magic = "SHPC"u8.ToArray();

    private readonly string _contentRoot;
    private readonly ConcurrentDictionary<(string Path, float Scale), TaskCompletionSource<PixelImage>> _prefetched = new();
    private readonly ConcurrentQueue<string> _warnings = new();
    private readonly object _gate = new();
    private readonly List<(string Path, float Scale)> _decodedAtStartup = [];
    private volatile Task? _listing;
    private bool _recording = true;
    private bool _warnedWrite;
    private int _rasterised;
    private int _readFromDisk;
    private int _servedPrefetched;

    /// <param name="folder">Where the cache files go (made when first written).</param>
    /// <param name="contentRoot">The content folder, which the start-up list's paths are relative to.</param>
    public PictureCache(string folder, string contentRoot)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        Folder = Path.GetFullPath(folder);
        _contentRoot = Path.GetFullPath(contentRoot);
    }

    public string Folder { get; }

    /// <summary>SVGs rasterised because no cache file had them.</summary>
    public int Rasterised => _rasterised;

    /// <summary>Pictures read from cache files.</summary>
    public int ReadFromDisk => _readFromDisk;

    /// <summary>Decodes that a prefetch had done (or was doing) already.</summary>
    public int ServedPrefetched => _servedPrefetched;

    /// <summary>
    /// The picture's texels: a prefetched result if there is one, else the cache file, else the picture
    /// decoded (and an SVG's raster written to the cache). Faults of the picture itself throw
    /// <see cref="PictureException"/> as <see cref="PictureDecoder.Decode"/> does.
    /// </summary>
    public PixelImage Decode(string path, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = Path.GetFullPath(path);
        Remember(full, scale);
        FlushWarnings();
        WaitForListing();
        if (_prefetched.TryRemove((full, scale), out var pending))
        {
            try
            {
                var image = pending.Task.GetAwaiter().GetResult();
                Interlocked.Increment(ref _servedPrefetched);
                return image;
            }
            catch (Exception e) when (e is not PictureException)
            {
                // The worker met something other than a bad picture: decode here, where it is reported.
            }
        }
        var decoded = DecodeNow(full, scale);
        FlushWarnings();
        return decoded;
    }

    /// <summary>Starts decoding these pictures on a worker; <see cref="Decode"/> takes each result when asked for it.</summary>
    public void Prefetch(IEnumerable<(string Path, float Scale)> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var list = pictures.Select(p => (Path.GetFullPath(p.Path), p.Scale)).Distinct().Take(MaxStartupPictures).ToArray();
        if (list.Length == 0)
            return;
        // One worker in the list's order: the first scene's first pictures come first, and SVGs rasterise
        // one at a time anyway. Each picture's task is known before the worker starts, so a decode on the
        // main thread can wait for it rather than race it.
        var sources = list.Select(p => (Key: p, Source: new TaskCompletionSource<PixelImage>(TaskCreationOptions.RunContinuationsAsynchronously))).ToArray();
        foreach (var (key, source) in sources)
            _prefetched[key] = source;
        _ = Task.Run(() =>
        {
            foreach (var (key, source) in sources)
            {
                if (source.Task.IsCompleted)
                    continue; // discarded
                try
                {
                    source.TrySetResult(DecodeNow(key.Item1, key.Item2));
                }
                catch (Exception e)
                {
                    source.TrySetException(e);
                }
            }
        });
    }

    /// <summary>
    /// Prefetches what the last run's <see cref="SaveStartupList"/> wrote, if anything. The list is read on
    /// a worker too (its first read costs a start-up more than the rest of this call); a decode or discard
    /// that comes before it has been read waits for it.
    /// </summary>
    public void PrefetchStartupList() => _listing = Task.Run(() =>
    {
        try
        {
            ReadStartupList();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a head start: a picture that could not be prefetched is decoded when asked for, and a
            // fault of its own is reported there.
            _ = e;
        }
    });

    private void ReadStartupList()
    {
        var list = Path.Combine(Folder, StartupListName);
        string[] lines;
        try
        {
            if (!File.Exists(list))
                return;
            lines = File.ReadAllLines(list);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return; // only a head start
        }
        var pictures = new List<(string, float)>();
        foreach (var line in lines)
        {
            var tab = line.IndexOf('\t');
            if (tab <= 0 || !float.TryParse(line.AsSpan(0, tab), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var scale))
                continue;
            var file = Path.GetFullPath(Path.Combine(_contentRoot, line[(tab + 1)..]));
            // Only pictures inside the content folder that are still there.
            if (file.StartsWith(_contentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(file))
                pictures.Add((file, scale));
        }
        Prefetch(pictures);
    }

    /// <summary>
    /// Writes the pictures decoded so far as the start-up list for the next run, and stops recording. A
    /// host calls it once its first frame is on screen.
    /// </summary>
    public void SaveStartupList()
    {
        string text;
        lock (_gate)
        {
            _recording = false;
            var lines = new StringBuilder();
            foreach (var (path, scale) in _decodedAtStartup)
            {
                if (!path.StartsWith(_contentRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    continue;
                lines.Append(scale.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append('\t')
                    .Append(Path.GetRelativePath(_contentRoot, path).Replace('\\', '/')).Append('\n');
            }
            text = lines.ToString();
        }
        var file = Path.Combine(Folder, StartupListName);
        try
        {
            if (File.Exists(file) && File.ReadAllText(file) == text)
                return;
            Directory.CreateDirectory(Folder);
            WriteReplacing(file, Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnWrite($"the start-up list {file} could not be written ({e.Message})");
        }
        FlushWarnings();
    }

    /// <summary>Drops prefetched pictures nobody asked for (the content or the first scene changed since the list was made).</summary>
    public void DiscardPrefetched()
    {
        WaitForListing();
        foreach (var key in _prefetched.Keys)
        {
            if (_prefetched.TryRemove(key, out var source))
                source.TrySetCanceled();
        }
    }

    private void WaitForListing()
    {
        if (_listing is { IsCompleted: false } listing)
            listing.Wait();
    }

    private void Remember(string path, float scale)
    {
        lock (_gate)
        {
            if (_recording && !_decodedAtStartup.Contains((path, scale)) && _decodedAtStartup.Count < MaxStartupPictures)
                _decodedAtStartup.Add((path, scale));
        }
    }

    private PixelImage DecodeNow(string path, float scale)
    {
        if (!Path.GetExtension(path).Equals(".svg", StringComparison.OrdinalIgnoreCase))
            return PictureDecoder.Decode(path, scale);
        var source = PictureDecoder.ReadFile(path);
        var name = $"{Convert.ToHexString(SHA256.HashData(source))}@{scale.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}.px";
        var cached = Path.Combine(Folder, name);
        if (TryRead(cached, source.Length) is { } hit)
        {
            Interlocked.Increment(ref _readFromDisk);
            return hit;
        }
        var image = PictureDecoder.DecodeSvg(source, path, scale);
        Interlocked.Increment(ref _rasterised);
        Write(cached, source.Length, image);
        return image;
    }

    private static PixelImage? TryRead(string file, long sourceLength)
    {
        try
        {
            if (!File.Exists(file))
                return null;
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[24];
            stream.ReadExactly(header);
            if (!header[..4].SequenceEqual(s_magic) || BitConverter.ToInt32(header[4..]) != FormatVersion
                || BitConverter.ToInt64(header[8..]) != sourceLength)
                return null;
            var width = BitConverter.ToInt32(header[16..]);
            var height = BitConverter.ToInt32(header[20..]);
            if (width is <= 0 or > PictureDecoder.MaxSide || height is <= 0 or > PictureDecoder.MaxSide)
                return null;
            var image = new PixelImage(width, height);
            using var z = new ZLibStream(stream, CompressionMode.Decompress);
            z.ReadExactly(image.Pixels);
            // Exactly the texels, nothing after them.
            return z.ReadByte() == -1 ? image : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null; // a miss: the picture is rasterised and the file written again
        }
    }

    private void Write(string file, long sourceLength, PixelImage image)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            using var buffer = new MemoryStream();
            Span<byte> header = stackalloc byte[24];
            s_magic.CopyTo(header);
            BitConverter.TryWriteBytes(header[4..], FormatVersion);
            BitConverter.TryWriteBytes(header[8..], sourceLength);
            BitConverter.TryWriteBytes(header[16..], image.Width);
            BitConverter.TryWriteBytes(header[20..], image.Height);
            buffer.Write(header);
            using (var z = new ZLibStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
                z.Write(image.Pixels);
            WriteReplacing(file, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnWrite($"{file} could not be written ({e.Message}); pictures are rasterised at every start");
        }
    }

    private static void WriteReplacing(string file, ReadOnlySpan<byte> bytes)
    {
        var temporary = $"{file}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                stream.Write(bytes);
            File.Move(temporary, file, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
    }

    private void WarnWrite(string message)
    {
        lock (_gate)
        {
            if (_warnedWrite)
                return;
            _warnedWrite = true;
        }
        _warnings.Enqueue("Picture cache: " + message);
    }

    // Warnings met on a worker are logged by the next decode on the caller's thread, where tests read the log.
    private void FlushWarnings()
    {
        while (_warnings.TryDequeue(out var message))
            Diagnostics.Log.Warning(message);
    }
}
