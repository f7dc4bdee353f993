using Storyhouse.Testing;
using Microsoft.Data.Sqlite;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Storage;

namespace Storyhouse.Engine.Tests.Storage;

/// <summary>
/// What a kill leaves on disk, rebuilt without killing anything: files copied while a transaction is open
/// are what the disk holds when the process dies at that moment. The kill test in tools/ does it for real.
/// </summary>
public sealed class SettingsStoreCrashTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TempFolder _scratch = new();

    private string StoreFile => _folder.File("settings.db");

    public void Dispose()
    {
        _folder.Dispose();
        _scratch.Dispose();
    }

    private string[] KeptAside() => Directory.GetFileSystemEntries(_folder.Path, "*.damaged-*");

    /// <summary>
    /// Runs <paramref name="sql"/> in a rollback-journal transaction big enough to spill pages into the
    /// database file, and copies the database and its hot journal to the store's place before it commits.
    /// </summary>
    private void KillInsideTransaction(string? before, string sql)
    {
        var scratch = _scratch.File("settings.db");
        using var connection = new SqliteConnection($"Data Source={scratch};Pooling=False");
        connection.Open();
        Run(connection, "PRAGMA journal_mode=DELETE; PRAGMA cache_size=2;");
        if (before is not null)
            Run(connection, before);
        Run(connection, "BEGIN; " + sql);
        Assert.True(File.Exists(scratch + "-journal"), "the transaction has no journal yet");
        Assert.True(new FileInfo(scratch).Length > 0, "the transaction has not reached the database file");
        File.Copy(scratch, StoreFile);
        File.Copy(scratch + "-journal", StoreFile + "-journal");
        Run(connection, "ROLLBACK");
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string Filler(int rows) =>
        string.Concat(Enumerable.Range(0, rows).Select(i => $"INSERT INTO settings VALUES ('filler{i}', 'string', '{new string('x', 1500)}');"));

    [Fact]
    public void A_kill_while_the_store_is_first_created_leaves_a_store_that_opens()
    {
        // What the first launch did before WAL was set: the table created in a rollback-journal transaction.
        KillInsideTransaction(null,
            "CREATE TABLE settings (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value) WITHOUT ROWID;" +
            "PRAGMA user_version = 1;" + Filler(60));

        using var log = new LogCapture();
        using (var store = SettingsStore.Open(StoreFile))
        {
            Assert.Empty(store.Keys);
            store.SetInt("Coin", 5);
        }
        using (var reopened = SettingsStore.Open(StoreFile))
            Assert.Equal(5, reopened.GetInt("Coin"));
        Assert.Empty(log.Lines);
        Assert.Empty(KeptAside());
    }

    [Fact]
    public void A_hot_journal_is_rolled_back_and_keeps_what_was_committed()
    {
        KillInsideTransaction(
            "CREATE TABLE settings (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value) WITHOUT ROWID;" +
            "INSERT INTO settings VALUES ('Coin', 'int', 150);",
            "UPDATE settings SET value = 151 WHERE key = 'Coin';" + Filler(60));

        using var log = new LogCapture();
        using (var store = SettingsStore.Open(StoreFile))
        {
            Assert.Equal(["Coin"], store.Keys);
            Assert.Equal(150, store.GetInt("Coin"));
            Assert.Equal("wal", store.Pragma("journal_mode"));
        }
        Assert.Empty(log.Lines);
        Assert.Empty(KeptAside());
        Assert.False(File.Exists(StoreFile + "-journal"));
    }

    [Fact]
    public void A_store_is_created_whole_in_write_ahead_mode()
    {
        using (var store = SettingsStore.Open(StoreFile))
        {
            // The mode is in the file itself from the start: no moment exists with a rollback journal.
            Assert.Equal(2, File.ReadAllBytes(StoreFile)[18]);
            Assert.Equal("wal", store.Pragma("journal_mode"));
        }
        Assert.Equal(["settings.db"], Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void What_an_interrupted_creation_left_behind_is_cleared()
    {
        // A half-built store never takes the store's name; the next start throws it away and builds again.
        File.WriteAllBytes(StoreFile + ".new", [1, 2, 3]);
        File.WriteAllBytes(StoreFile + ".new-journal", [4, 5, 6]);

        using var log = new LogCapture();
        using (var store = SettingsStore.Open(StoreFile))
            store.SetString("k", "v");
        Assert.Equal(["settings.db"], Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName));
        Assert.Empty(log.Lines);
    }
}
