/*
 * Shows what SettingsStore.Open does when something unusable sits at the store's path: the old
 * entry moves to a "damaged" name, a fresh store takes its place and a warning is logged. Each
 * test plants the damage with plain file calls or a bare SQLite connection, opens the store, then
 * examines the folder and often the log. The log capture has to start before Open, because the
 * warning is written during that call. xUnit builds a new instance for each case, so every case
 * gets its own folder.
 */
using Storyhouse.Testing;
using Microsoft.Data.Sqlite;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Storage;

namespace Storyhouse.Engine.Tests.Storage;

public sealed class SettingsStoreDamageTests : IDisposable
{
    /// <summary>
    /// Has to match the page size of the store's file, or the "overwritten page" case would not
    /// replace exactly one page.
    /// </summary>
    private const int PageSize = 4096;

    private readonly TempFolder _folder = new();

    private string StoreFile => _folder.File("settings.db");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Includes the -wal and -shm companions, since their names start with the kept file's name.
    /// </summary>
    private string[] DamagedEntries() =>
        Directory.GetFileSystemEntries(_folder.Path, "settings.db.damaged-*").Order(StringComparer.Ordinal).ToArray();

    /// <summary>The kept stores themselves, without their -wal/-shm companions.</summary>
    private string[] KeptStores() =>
        DamagedEntries().Where(e => !e.EndsWith("-wal", StringComparison.Ordinal) && !e.EndsWith("-shm", StringComparison.Ordinal)).ToArray();

    /// <summary>A real store of several pages, closed so that everything sits in the main file.</summary>
    private void WriteFullStore()
    {
        // 300 values of 200 characters are 60,000 characters, more than 14 pages, so both the cut
        // and the overwritten page hit real content.
        using var store = SettingsStore.Open(StoreFile);
        for (var i = 0; i < 300; i++)
            store.SetString($"key{i:D3}", new string((char)('a' + (i % 26)), 200));
    }

    private static void WriteDatabase(string path, string sql)
    {
        // Without pooling, disposal really closes the file; a pooled connection could still hold
        // it when the store tries to move it.
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    private void MakeDamage(string kind)
    {
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new Random(1234);
        switch (kind)
        {
            case "random bytes":
                var bytes = new byte[3 * PageSize];
                random.NextBytes(bytes);
                File.WriteAllBytes(StoreFile, bytes);
                break;
            case "a few random bytes":
                // Shorter than the 100-byte header of an SQLite database.
                var few = new byte[37];
                random.NextBytes(few);
                File.WriteAllBytes(StoreFile, few);
                break;
            case "truncated":
                WriteFullStore();
                // Cuts the file to six tenths: 20 pages, or 81,920 bytes, would become 49,152
                // bytes, 12 pages, while the header still describes the longer file.
                using (var file = new FileStream(StoreFile, FileMode.Open))
                    file.SetLength(file.Length * 6 / 10);
                break;
            case "overwritten page":
                WriteFullStore();
                var garbage = new byte[PageSize];
                random.NextBytes(garbage);
                using (var file = new FileStream(StoreFile, FileMode.Open))
                {
                    // Bytes 8192 to 12287, the third page. The header on the first page stays
                    // intact, so looking at the header alone would not reveal this damage.
                    file.Position = 2 * PageSize;
                    file.Write(garbage);
                }
                break;
            case "an emptied file beside its log":
                File.WriteAllBytes(StoreFile, []);
                // An empty file alone counts as a fresh store; it is the log beside it that makes
                // this case damage.
                File.WriteAllBytes(StoreFile + "-wal", [.. Enumerable.Repeat((byte)7, 100)]);
                break;
            case "another program's database":
                // A perfectly sound database, so it can be told apart only by what it contains.
                WriteDatabase(StoreFile, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 1);");
                break;
            case "a settings table of another layout":
                // The table has the right name but not the key, type and value columns.
                WriteDatabase(StoreFile, "CREATE TABLE settings (name TEXT PRIMARY KEY, v);");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("a few random bytes")]
    [InlineData("truncated")]
    [InlineData("overwritten page")]
    [InlineData("an emptied file beside its log")]
    [InlineData("another program's database")]
    [InlineData("a settings table of another layout")]
    public void A_file_that_is_not_a_sound_store_is_kept_aside_and_a_fresh_store_starts(string kind)
    {
        MakeDamage(kind);
        // Read before Open, so the later comparison proves that neither the check nor the move
        // changed a byte.
        var original = File.ReadAllBytes(StoreFile);

        using var log = new LogCapture();
        using (var store = SettingsStore.Open(StoreFile))
        {
            Assert.Empty(store.Keys);
            store.SetInt("Coin", 5);
            Assert.Equal(5, store.GetInt("Coin"));
        }

        // The check may leave an empty -wal and an -shm index beside a WAL-mode file; they move with it.
        var kept = Assert.Single(KeptStores());
        Assert.Matches(@"settings\.db\.damaged-\d{8}-\d{6}$", kept);
        Assert.Equal(original, File.ReadAllBytes(kept));

        // Exactly one line also means that the set and the get on the fresh store logged nothing.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains($"\"{StoreFile}\"", line.Message);
        Assert.Contains($"\"{kept}\"", line.Message);

        // Opening again must accept the replacement as sound, so the value survives and no second
        // file is set aside.
        using var reopened = SettingsStore.Open(StoreFile);
        Assert.Equal(5, reopened.GetInt("Coin"));
        Assert.Single(KeptStores());
    }

    [Fact]
    public void The_log_line_gives_the_reason()
    {
        WriteDatabase(StoreFile, "CREATE TABLE scores (name TEXT);");
        using var log = new LogCapture();
        using (SettingsStore.Open(StoreFile))
        {
        }
        Assert.True(log.Contains("not a settings store"), string.Join("\n", log.Messages));

        File.Delete(StoreFile);
        File.WriteAllBytes(StoreFile, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20]);
        // Drops the first reason, so the next check can only be met by the second open.
        log.Clear();
        using (SettingsStore.Open(StoreFile))
        {
        }
        Assert.True(log.Contains("not a database"), string.Join("\n", log.Messages));
    }

    [Fact]
    public void The_write_ahead_log_and_its_index_move_with_the_damaged_file_untouched()
    {
        File.WriteAllBytes(StoreFile, [.. Enumerable.Repeat((byte)0xAB, 2 * PageSize)]);
        File.WriteAllBytes(StoreFile + "-wal", [1, 2, 3]);
        File.WriteAllBytes(StoreFile + "-shm", [4, 5, 6]);

        using (var log = new LogCapture())
        using (SettingsStore.Open(StoreFile))
        {
        }

        var kept = Assert.Single(KeptStores());
        Assert.Equal([1, 2, 3], File.ReadAllBytes(kept + "-wal"));
        // The -shm file is only an index SQLite rebuilds from the log; it moves along but may be rewritten.
        Assert.True(File.Exists(kept + "-shm"));
        // The main file, its log and its index, and nothing more.
        Assert.Equal(3, DamagedEntries().Length);
    }

    [Fact]
    public void A_folder_in_the_way_is_moved_aside_with_its_contents()
    {
        Directory.CreateDirectory(StoreFile);
        File.WriteAllText(Path.Combine(StoreFile, "inside.txt"), "keep me");

        using var log = new LogCapture();
        using (var store = SettingsStore.Open(StoreFile))
            store.SetString("k", "v");

        var kept = Assert.Single(DamagedEntries());
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(kept, "inside.txt")));
        // File.Exists is false for a folder, so this shows that a real store file now has the
        // name.
        Assert.True(File.Exists(StoreFile));
        Assert.True(log.Contains("folder"), string.Join("\n", log.Messages));
    }

    [Fact]
    public void Damage_found_twice_in_the_same_second_keeps_both_files()
    {
        // The fill bytes 1 and 2 tell the two files apart. Kept names are stamped only to the
        // second, so two quick opens usually want the same name, and the second must not replace
        // the first.
        File.WriteAllBytes(StoreFile, [.. Enumerable.Repeat((byte)1, 600)]);
        using (var log = new LogCapture())
        using (SettingsStore.Open(StoreFile))
        {
        }
        File.Delete(StoreFile);
        File.WriteAllBytes(StoreFile, [.. Enumerable.Repeat((byte)2, 600)]);
        using (var log = new LogCapture())
        using (SettingsStore.Open(StoreFile))
        {
        }

        var kept = KeptStores();
        Assert.Equal(2, kept.Length);
        // Sorted by content because the order of the two names does not matter here.
        Assert.Equal([1, 2], kept.Select(k => (int)File.ReadAllBytes(k)[0]).Order());
    }
}
