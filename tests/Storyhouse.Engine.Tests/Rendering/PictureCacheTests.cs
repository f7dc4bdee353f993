/*
 * Checks the disk cache that saves rasterised pictures between starts of the program. A new
 * PictureCache over the same folder plays the part of a later start, and its Rasterised,
 * ReadFromDisk and ServedPrefetched counters tell where a picture came from. Pictures live in one
 * temporary folder and cache files in another, both made anew for each test case. The tests also
 * cover damaged files, an unusable folder, the start-up list and the host options that switch the
 * cache on.
 */
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Rendering;
using Storyhouse.Testing;

namespace Storyhouse.Engine.Tests.Rendering;

public sealed class PictureCacheTests : IDisposable
{
    private static readonly string s_quadrants = Path.Combine(AppContext.BaseDirectory, "Rendering", "Fixtures", "quadrants.svg");

    private readonly TempFolder _content = new();
    private readonly TempFolder _data = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the content folder already exists.
    /// Tests work on a copy because some of them rewrite the picture.
    /// </summary>
    public PictureCacheTests() => File.Copy(s_quadrants, Picture);

    public void Dispose()
    {
        _content.Dispose();
        _data.Dispose();
    }

    private string Picture => _content.File("quadrants.svg");

    /// <summary>
    /// Nothing creates this folder up front: one test puts a file in its place and another has to
    /// make it by hand.
    /// </summary>
    private string CacheFolder => Path.Combine(_data.Path, PictureCache.FolderName);

    private PictureCache NewCache() => new(CacheFolder, _content.Path);

    private string[] CacheFiles() => Directory.GetFiles(CacheFolder, "*.px");

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_later_start_reads_the_texels_a_first_one_rasterised(float scale)
    {
        var first = NewCache();
        var rasterised = first.Decode(Picture, scale);
        var second = NewCache();
        var read = second.Decode(Picture, scale);

        Assert.Equal((1, 0), (first.Rasterised, first.ReadFromDisk));
        Assert.Equal((0, 1), (second.Rasterised, second.ReadFromDisk));
        Assert.Equal((rasterised.Width, rasterised.Height), (read.Width, read.Height));
        Assert.Equal(rasterised.Pixels, read.Pixels);
        // Comparing with a direct decode as well shows that the cache changes nothing, not just
        // that its two answers agree.
        Assert.Equal(PictureDecoder.DecodeSvg(Picture, scale).Pixels, read.Pixels);
        Assert.Single(CacheFiles());
    }

    [Fact]
    public void A_changed_picture_or_another_scale_is_rasterised_again()
    {
        NewCache().Decode(Picture);
        // Both colour codes have the same length, so the file size stays the same and cannot be
        // what reveals the change.
        File.WriteAllText(Picture, File.ReadAllText(Picture).Replace("#ff0000", "#00ff00", StringComparison.OrdinalIgnoreCase));

        var cache = NewCache();
        var changed = cache.Decode(Picture);
        cache.Decode(Picture, 2f);

        Assert.Equal((2, 0), (cache.Rasterised, cache.ReadFromDisk));
        Assert.Equal(new Rgba32(0, 255, 0, 255), changed.GetPixel(10, 5));
        // One file for the old picture and one for each scale of the changed one; the outdated
        // file is not removed.
        Assert.Equal(3, CacheFiles().Length);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("other size")]
    public void A_damaged_cache_file_is_a_miss_and_is_written_again(string damage)
    {
        var expected = NewCache().Decode(Picture);
        var file = Assert.Single(CacheFiles());
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "empty":
                bytes = [];
                break;
            case "truncated":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "garbage":
                // The first 24 bytes are kept and all that follows is overwritten, so the file
                // keeps its length and its beginning and the damage lies in the rest.
                Array.Fill(bytes, (byte)0x5A, 24, bytes.Length - 24);
                break;
            default:
                // Four bytes at offset 16 are replaced; the real width is 40.
                BitConverter.TryWriteBytes(bytes.AsSpan(16), 41); // a width the texels do not fill
                break;
        }
        File.WriteAllBytes(file, bytes);

        var cache = NewCache();
        Assert.Equal(expected.Pixels, cache.Decode(Picture).Pixels);
        Assert.Equal((1, 0), (cache.Rasterised, cache.ReadFromDisk));
        // A third cache proves the miss also replaced the bad file: it reads from disk and
        // rasterises nothing.
        var repaired = NewCache();
        Assert.Equal(expected.Pixels, repaired.Decode(Picture).Pixels);
        Assert.Equal((0, 1), (repaired.Rasterised, repaired.ReadFromDisk));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_costs_one_warning_not_the_pictures()
    {
        // A file under this name makes creating the folder fail. It has to be there before the
        // first decode.
        File.WriteAllText(CacheFolder, "a file where the folder should be");
        using var log = new LogCapture();
        var cache = NewCache();

        var a = cache.Decode(Picture);
        // A second decode meets the same failure, so a warning for each picture would break the
        // Assert.Single below.
        var b = cache.Decode(Picture, 2f);

        Assert.Equal((40, 20, 80, 40), (a.Width, a.Height, b.Width, b.Height));
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("Picture cache: ", warning.Message);
        Assert.Contains(CacheFolder, warning.Message);
    }

    [Fact]
    public void What_a_start_decoded_before_its_first_frame_is_prefetched_by_the_next_and_served_once()
    {
        var second = _content.File("second.svg");
        File.Copy(s_quadrants, second);
        var first = NewCache();
        first.Decode(Picture);
        first.Decode(second, 2f);
        first.SaveStartupList();
        // Saving fixes the list, so this decode at scale 1 writes a cache file but no list line.
        first.Decode(_content.File("second.svg")); // after the first frame: not on the list

        var next = NewCache();
        next.PrefetchStartupList();
        var image = next.Decode(Picture);
        var scaled = next.Decode(second, 2f);
        // A prefetched picture is handed out once, so the repeat goes back to disk: two reads by
        // the prefetch and one here make three.
        var again = next.Decode(Picture);

        Assert.Equal(2, next.ServedPrefetched);
        Assert.Equal((0, 3), (next.Rasterised, next.ReadFromDisk)); // the prefetch's two, and the second decode of the first
        Assert.Equal((40, 80), (image.Width, scaled.Width));
        Assert.Equal(image.Pixels, again.Pixels);
        // A line is the scale, a tab and the path relative to the content folder, in the order of
        // decoding.
        Assert.Equal(["1\tquadrants.svg", "2\tsecond.svg"], File.ReadAllLines(Path.Combine(CacheFolder, PictureCache.StartupListName)));
    }

    [Fact]
    public void A_start_up_list_naming_missing_or_outside_files_prefetches_only_what_is_there()
    {
        Directory.CreateDirectory(CacheFolder);
        // After one good line come a missing file, a path that leaves the content folder, a line
        // without a tab and a scale that is not a number. None of them may throw or stop the good
        // line from being served.
        File.WriteAllLines(Path.Combine(CacheFolder, PictureCache.StartupListName),
            ["1\tquadrants.svg", "1\tgone.svg", "1\t../outside.svg", "not a line", "x\tquadrants.svg"]);
        // The outside file really exists, so its line differs from the one for the missing file.
        File.Copy(s_quadrants, Path.Combine(Path.GetDirectoryName(_content.Path)!, "outside.svg"), overwrite: true);

        var cache = NewCache();
        cache.PrefetchStartupList();
        cache.Decode(Picture);
        cache.DiscardPrefetched();

        Assert.Equal(1, cache.ServedPrefetched);
    }

    [Fact]
    public void Hosts_decode_through_the_cache_only_when_asked_and_with_a_data_folder()
    {
        // The first two hosts each lack one of the two conditions, the request or the data folder,
        // and must get no cache. They are disposed before the next host starts.
        using (var plain = new HeadlessHost(new HostOptions { ContentRoot = _content.Path, DataFolder = _data.Path }))
            Assert.Null(plain.Engine.Options.PictureCache);
        using (var nowhere = new HeadlessHost(new HostOptions { ContentRoot = _content.Path, CachePictures = true }))
            Assert.Null(nowhere.Engine.Options.PictureCache);

        using var host = new HeadlessHost(new HostOptions { ContentRoot = _content.Path, DataFolder = _data.Path, CachePictures = true });
        var texture = host.Engine.Resources.Load<Texture2D>("quadrants");

        Assert.NotNull(texture);
        // The resource load must have gone through the host's cache, and the file it left must lie
        // in the same subfolder of the data folder that these tests use.
        Assert.Equal(1, host.Engine.Options.PictureCache!.Rasterised);
        Assert.Single(CacheFiles());
    }
}
