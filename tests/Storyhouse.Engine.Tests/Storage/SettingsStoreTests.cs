/*
 * Covers the everyday behaviour of SettingsStore: typed values under keys, defaults, deletion, the
 * moment a write reaches the files, and refusal after disposal. Many tests go through AfterReopen,
 * which writes with one store and reads with a second on the same path, so a value kept only in
 * memory would fail. Others stay within one open store, or copy its files while it is open to see
 * what a kill at that moment would leave.
 */
using Storyhouse.Testing;
using System.Globalization;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Storage;

namespace Storyhouse.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string StoreFile => _folder.File("settings.db");

    public void Dispose() => _folder.Dispose();

    /// <summary>Writes with one store, reads with a freshly opened one: the value must come from the file.</summary>
    private T AfterReopen<T>(Action<SettingsStore> write, Func<SettingsStore, T> read)
    {
        // The block closes the writer before the second store opens. The file stays for the rest
        // of the test, so a later call sees what an earlier one wrote, and an empty write action
        // makes the call a pure read.
        using (var store = SettingsStore.Open(StoreFile))
            write(store);
        using var reopened = SettingsStore.Open(StoreFile);
        return read(reopened);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Int_round_trips_through_the_file(int value)
    {
        // The default 12345 is none of the tested values, so a lost value cannot pass for a stored
        // 0.
        Assert.Equal(value, AfterReopen(s => s.SetInt("Coin", value), s => s.GetInt("Coin", 12345)));
    }

    /// <summary>
    /// Values that a detour through text or a careless conversion could alter: signed zero, the
    /// smallest subnormal, the infinities and NaN. The last has a zero exponent field and its
    /// lowest bit set, so any rounding would show.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.1f, 1f / 3f, -2.5e-20f, float.Epsilon, float.MaxValue, float.MinValue,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN, BitConverter.Int32BitsToSingle(0x00400001),
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Float_round_trips_bit_for_bit(float value)
    {
        var read = AfterReopen(s => s.SetFloat("Volume", value), s => s.GetFloat("Volume", 42f));
        // Compares bits because 0f and -0f count as equal as numbers, and so a lost sign would go
        // unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void Float_is_stored_the_same_under_a_comma_decimal_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes 0.75 as "0,75". Writing under this culture and reading under the
            // invariant one would expose a value formatted with the current culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            AfterReopen(s => s.SetFloat("Volume", 0.75f), _ => 0);
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(0.75f, AfterReopen(_ => { }, s => s.GetFloat("Volume")));
        }
        finally
        {
            // Restored even when an assertion fails, so the culture cannot leak into other tests.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("Player")]
    [InlineData("玩家")]
    [InlineData("通关次数 — é ñ ü ß 🎉👩‍👩‍👧 עברית")]
    [InlineData("{\"levels\":[{\"id\":1,\"name\":\"a \\\"quoted\\\" name\"}],\"x\":null}")]
    [InlineData("line one\nline two\r\n\ttab")]
    [InlineData("before\0after")]
    public void String_round_trips_through_the_file(string value)
    {
        // An empty string has to come back as "" and not as "default", and the text with \0 must
        // not be cut to "before".
        Assert.Equal(value, AfterReopen(s => s.SetString("PlayerName", value), s => s.GetString("PlayerName", "default")));
    }

    [Fact]
    public void Unicode_keys_and_a_large_record_round_trip()
    {
        // The numbers take 88,890 digits and each of the 20,000 items adds two characters, which
        // makes 128,890 in all, far more than one database page holds.
        var record = string.Concat(Enumerable.Range(0, 20000).Select(i => $"{i},玩"));
        var (clear, json) = AfterReopen(
            s =>
            {
                s.SetInt("通关次数", 3);
                s.SetString("LevelData", record);
            },
            s => (s.GetInt("通关次数"), s.GetString("LevelData")));
        Assert.Equal(3, clear);
        Assert.Equal(record, json);
    }

    [Fact]
    public void Absent_keys_read_as_the_default()
    {
        using var store = SettingsStore.Open(StoreFile);
        Assert.Equal(0, store.GetInt("Coin"));
        Assert.Equal(1, store.GetInt("Vibrate", 1));
        Assert.Equal(0f, store.GetFloat("Volume"));
        Assert.Equal(0.5f, store.GetFloat("Volume", 0.5f));
        Assert.Equal("", store.GetString("LevelData"));
        Assert.Equal("1970-1-1", store.GetString("LoginDate", "1970-1-1"));
        Assert.False(store.HasKey("Coin"));
        // Reading a key, with or without a default, must not create it.
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void A_key_read_as_another_type_gives_the_default()
    {
        using var store = SettingsStore.Open(StoreFile);
        store.SetString("s", "5");
        store.SetInt("i", 5);
        store.SetFloat("f", 5f);

        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(-1f, store.GetFloat("s", -1f));
        Assert.Equal("d", store.GetString("i", "d"));
        // No conversion takes place, even where it would be exact: the int 5 read as a float gives
        // the default.
        Assert.Equal(-1f, store.GetFloat("i", -1f));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal("d", store.GetString("f", "d"));
        // HasKey ignores the type, so a true answer does not promise that a typed read finds a
        // value.
        Assert.True(store.HasKey("s") && store.HasKey("i") && store.HasKey("f"));
    }

    [Fact]
    public void A_set_replaces_both_value_and_type()
    {
        var (asInt, asString) = AfterReopen(
            s =>
            {
                s.SetInt("k", 1);
                s.SetInt("k", 2);
                s.SetString("k", "two");
            },
            s => (s.GetInt("k", -1), s.GetString("k")));
        // The last set decides the type, so the earlier 2 must not show through as an int.
        Assert.Equal(-1, asInt);
        Assert.Equal("two", asString);
    }

    [Theory]
    [InlineData("int", "'12abc'")]
    [InlineData("int", "1099511627776")]
    [InlineData("int", "NULL")]
    [InlineData("float", "'not a number'")]
    [InlineData("float", "x'00ff'")]
    [InlineData("string", "42")]
    public void A_value_changed_outside_the_game_reads_as_the_default_with_a_warning(string type, string sqlValue)
    {
        // Creates the row that the UPDATE below changes, and closes the store before another
        // connection edits the file.
        using (var store = SettingsStore.Open(StoreFile))
            store.SetString("Coin", "placeholder");
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StoreFile};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The values are SQL literals, hence the quotes inside the test data. 1099511627776 is
            // 2 to the power of 40: it fits an SQLite integer but not an int.
            command.CommandText = $"UPDATE settings SET type = '{type}', value = {sqlValue} WHERE key = 'Coin'";
            // One changed row proves that the edit took hold; otherwise the test would be reading
            // the untouched string.
            Assert.Equal(1, command.ExecuteNonQuery());
        }

        using var log = new LogCapture();
        using var reopened = SettingsStore.Open(StoreFile);
        Assert.True(reopened.HasKey("Coin"));
        switch (type)
        {
            case "int": Assert.Equal(-7, reopened.GetInt("Coin", -7)); break;
            case "float": Assert.Equal(-7f, reopened.GetFloat("Coin", -7f)); break;
            default: Assert.Equal("d", reopened.GetString("Coin", "d")); break;
        }
        // Opening, HasKey and the typed read together give just one warning.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(StoreFile, line.Message);
        Assert.Contains("\"Coin\"", line.Message);
    }

    [Fact]
    public void Keys_are_tested_deleted_and_erased()
    {
        using var store = SettingsStore.Open(StoreFile);
        store.SetInt("b", 1);
        store.SetFloat("a", 2f);
        store.SetString("c", "3");
        // Keys come back sorted, not in the order b, a, c in which they were written.
        Assert.Equal(["a", "b", "c"], store.Keys);

        store.DeleteKey("b");
        // Deleting a key that does not exist does nothing and does not throw.
        store.DeleteKey("never-written");
        Assert.False(store.HasKey("b"));
        Assert.Equal(7, store.GetInt("b", 7));
        Assert.Equal(["a", "c"], store.Keys);

        store.DeleteAll();
        Assert.Empty(store.Keys);
        Assert.Equal(9f, store.GetFloat("a", 9f));

        // The store stays usable after DeleteAll, and a deleted key can be written again.
        store.SetInt("b", 4);
        Assert.Equal(4, store.GetInt("b"));
    }

    [Fact]
    public void Deletions_reach_the_file()
    {
        var keys = AfterReopen(
            s =>
            {
                s.SetInt("a", 1);
                s.SetInt("b", 2);
                s.SetInt("c", 3);
                s.DeleteKey("a");
            },
            s => s.Keys.ToList());
        Assert.Equal(["b", "c"], keys);

        // Starts from the file that still holds b and c, so the empty result comes from DeleteAll.
        Assert.Empty(AfterReopen(s => s.DeleteAll(), s => s.Keys.ToList()));
    }

    [Fact]
    public void A_write_is_in_the_files_as_soon_as_the_call_returns()
    {
        // A kill leaves the database and its WAL as they are on disk: copy them while the store is still
        // open, without Save or Dispose, and open the copy.
        var copy = new TempFolder();
        try
        {
            using (var store = SettingsStore.Open(StoreFile))
            {
                store.SetInt("Coin", 150);
                store.SetString("LoginDate", "2024-3-7");
                store.SetFloat("Volume", 0.3f);
                store.DeleteKey("Volume");
                // Nothing is written between the two copies, so they belong together. The -shm
                // index is not copied, as SQLite rebuilds it from the log.
                File.Copy(StoreFile, copy.File("settings.db"));
                if (File.Exists(StoreFile + "-wal"))
                    File.Copy(StoreFile + "-wal", copy.File("settings.db-wal"));
            }

            using var recovered = SettingsStore.Open(copy.File("settings.db"));
            Assert.Equal(150, recovered.GetInt("Coin"));
            Assert.Equal("2024-3-7", recovered.GetString("LoginDate"));
            Assert.False(recovered.HasKey("Volume"));
        }
        finally
        {
            copy.Dispose();
        }
    }

    [Fact]
    public void The_connection_commits_with_a_full_sync_to_a_write_ahead_log()
    {
        using var store = SettingsStore.Open(StoreFile);
        Assert.Equal("wal", store.Pragma("journal_mode"));
        // SQLite reports FULL as 2. In write-ahead mode this syncs the log at each commit, while
        // NORMAL, 1, could lose the latest commits in a power cut.
        Assert.Equal("2", store.Pragma("synchronous"));
    }

    [Fact]
    public void Save_is_safe_at_any_time_and_changes_nothing()
    {
        var coin = AfterReopen(
            s =>
            {
                // Tried with nothing written yet, after a write, and twice in a row.
                s.Save();
                s.SetInt("Coin", 10);
                s.Save();
                s.Save();
            },
            s => s.GetInt("Coin"));
        Assert.Equal(10, coin);
    }

    [Fact]
    public void Save_moves_committed_writes_into_the_main_file()
    {
        var copy = new TempFolder();
        try
        {
            using (var store = SettingsStore.Open(StoreFile))
            {
                store.SetInt("Coin", 77);
                store.Save();
                // Leaves out the -wal file on purpose: 77 can be read from the copy only if Save
                // has moved it from the log into the main file.
                File.Copy(StoreFile, copy.File("settings.db"));
            }

            using var mainOnly = SettingsStore.Open(copy.File("settings.db"));
            Assert.Equal(77, mainOnly.GetInt("Coin"));
        }
        finally
        {
            copy.Dispose();
        }
    }

    [Fact]
    public void Open_creates_missing_folders_and_reports_the_full_path()
    {
        var nested = Path.Combine(_folder.Path, "a", "b", "settings.db");
        using var store = SettingsStore.Open(nested);
        store.SetInt("x", 1);
        Assert.Equal(Path.GetFullPath(nested), store.FilePath);
        Assert.True(File.Exists(nested));
    }

    [Fact]
    public void An_empty_file_is_a_fresh_store_not_a_damaged_one()
    {
        // SQLite takes a file of zero length for a new, empty database, so nothing needs to be set
        // aside.
        File.WriteAllBytes(StoreFile, []);
        using var log = new LogCapture();
        using var store = SettingsStore.Open(StoreFile);
        store.SetInt("x", 1);
        Assert.Equal(1, store.GetInt("x"));
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path, "*.damaged-*"));
    }

    [Fact]
    public void Use_after_dispose_is_refused()
    {
        var store = SettingsStore.Open(StoreFile);
        store.Dispose();
        // A second Dispose has to pass quietly, while the calls below must throw.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("x"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("x", 1));
        Assert.Throws<ObjectDisposedException>(() => store.Save());
    }
}
