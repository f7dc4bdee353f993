using System.Globalization;
using Microsoft.Data.Sqlite;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Engine.Storage;

/// <summary>
/// The player's settings: integer, float and string values by key, kept in one SQLite file.
/// Every write is committed before it returns (WAL with synchronous=FULL), so a crash or a kill loses
/// nothing already written and <see cref="Save"/> has nothing left to make durable. A new store is built
/// aside and renamed into place, so a kill during the first launch leaves it whole or absent, and what a
/// kill leaves of a transaction is rolled back when the store next opens.
/// A key holds one value of one type; reading it as another type gives the caller's default.
/// A file that is damaged or is not a settings store is moved aside at open, never deleted.
/// Calls are serialised by a lock. A failed read or write of the file throws <see cref="IOException"/>
/// rather than pretending: a read that silently gave the default could get the real value overwritten.
/// A key once read or written is answered from memory afterwards (the open store is its file's only
/// writer), so the game may read its profile every frame without a query or an allocation.
/// </summary>
public sealed class SettingsStore : ISettingsStore, IDisposable
{
    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";

    // A read-only connection met recovery it cannot do (a log to replay).
    private const int SqliteReadOnly = 8;

    // SQLite result codes that say the file's contents are bad, as opposed to access or locking failures.
    private const int SqliteCorrupt = 11;
    private const int SqliteFormat = 24;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] s_columns = ["key", "type", "value"];
    private static readonly string[] s_companions = ["-wal", "-shm", "-journal"];

    // Where a new store is built before it is renamed into place.
    private const string BuildingSuffix = ".new";

    // "value" has no declared type, so SQLite keeps each value as it was bound.
    private const string CreateSchema =
        "BEGIN;" +
        "CREATE TABLE settings (key TEXT NOT NULL PRIMARY KEY, type TEXT NOT NULL, value) WITHOUT ROWID;" +
        "PRAGMA user_version = 1;" +
        "COMMIT;";

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteParameter _selectKey;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertType;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    // What the file holds for each key read or written so far, absent keys included.
    private readonly Dictionary<string, Entry> _known = new(StringComparer.Ordinal);
    private bool _written;
    private bool _disposed;

    private readonly record struct Entry(bool Exists, string? Type, object? Value);

    private SettingsStore(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        _connection = connection;

        _select = Prepare("SELECT type, value FROM settings WHERE key = $key", out _selectKey, "$key");
        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO settings (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertType = _upsert.Parameters.Add("$type", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);
        _upsertKey.Value = "";
        _upsertType.Value = "";
        _upsertValue.Value = "";
        _upsert.Prepare();
        _delete = Prepare("DELETE FROM settings WHERE key = $key", out _deleteKey, "$key");
    }

    /// <summary>The full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>Every key in the store, in ordinal order; a snapshot, for diagnostics.</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            lock (_gate)
            {
                ThrowIfDisposed();
                try
                {
                    using var command = _connection.CreateCommand();
                    command.CommandText = "SELECT key FROM settings ORDER BY key";
                    using var reader = command.ExecuteReader();
                    var keys = new List<string>();
                    while (reader.Read())
                        keys.Add(reader.GetString(0));
                    return keys;
                }
                catch (SqliteException e)
                {
                    throw Failure("could not list the keys", e);
                }
            }
        }
    }

    /// <summary>
    /// Opens the store at <paramref name="filePath"/>, creating the file and its folder when missing.
    /// What a kill left behind is recovered first: a half-built new store is deleted (it never held a
    /// setting) and an interrupted transaction is rolled back. A file that fails the integrity check, is not a database or is not a settings store (a folder in the
    /// way included) is renamed to "&lt;name&gt;.damaged-&lt;yyyyMMdd-HHmmss&gt;" with its -wal/-shm files, a
    /// warning names it and the reason, and a fresh store is started.
    /// </summary>
    /// <exception cref="IOException">The file cannot be opened for another reason (locked, no access, disk
    /// full), or a damaged one cannot be moved aside.</exception>
    public static SettingsStore Open(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        var path = Path.GetFullPath(filePath);
        var folder = Path.GetDirectoryName(path) ?? throw new ArgumentException($"\"{path}\" names no file.", nameof(filePath));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Settings store \"{path}\": cannot create its folder \"{folder}\": {e.Message}", e);
        }

        if (Directory.Exists(path))
            MoveAside(path, "a folder is in the way of the file");

        var connection = TryOpen(path, out var damage);
        if (connection is null)
        {
            MoveAside(path, damage);
            connection = TryOpen(path, out damage)
                ?? throw new IOException($"Settings store \"{path}\": a fresh store could not be started: {damage}");
        }
        try
        {
            return new SettingsStore(path, connection);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new IOException($"Settings store \"{path}\" cannot be opened: {e.Message}", e);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!TryRead(key, IntType, out var value))
                return defaultValue;
            if (value is long number && number is >= int.MinValue and <= int.MaxValue)
                return (int)number;
            return Malformed(key, IntType, defaultValue);
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!TryRead(key, FloatType, out var value))
                return defaultValue;
            if (value is string text && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
                return number;
            return Malformed(key, FloatType, defaultValue);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!TryRead(key, StringType, out var value))
                return defaultValue;
            if (value is string text)
                return text;
            return Malformed(key, StringType, defaultValue);
        }
    }

    public void SetInt(string key, int value) => Write(key, IntType, (long)value);

    // "R" text is exact for every float, NaN, infinities and -0 included; REAL would lose NaN (SQLite
    // stores it as NULL) and the sign of -0.
    public void SetFloat(string key, float value) =>
        Write(key, FloatType, value.ToString("R", CultureInfo.InvariantCulture));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, StringType, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return TryRead(key, null, out _);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _deleteKey.Value = key;
            try
            {
                _delete.ExecuteNonQuery();
                _written = true;
                _known[key] = default;
            }
            catch (SqliteException e)
            {
                _known.Remove(key);
                throw Failure($"could not delete \"{key}\"", e);
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _known.Clear();
            try
            {
                Execute(_connection, "DELETE FROM settings");
                _written = true;
            }
            catch (SqliteException e)
            {
                throw Failure("could not erase the store", e);
            }
        }
    }

    /// <summary>
    /// Every write is already durable; this only moves committed pages from the WAL into the main file
    /// where that can be done without waiting, so the WAL stays small. Safe to call after every write;
    /// free when nothing was written since the last call.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (!_written)
                return;
            try
            {
                Execute(_connection, "PRAGMA wal_checkpoint(PASSIVE)");
                _written = false;
            }
            catch (SqliteException e)
            {
                throw Failure("could not flush", e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _select.Dispose();
            _upsert.Dispose();
            _delete.Dispose();
            // Closing the last connection checkpoints the WAL into the main file.
            _connection.Dispose();
        }
    }

    /// <summary>Reads one PRAGMA of the open connection; lets tests see the durability settings.</summary>
    internal string Pragma(string name)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            using var command = _connection.CreateCommand();
            command.CommandText = $"PRAGMA {name}";
            return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
        }
    }

    private SqliteCommand Prepare(string sql, out SqliteParameter key, string keyName)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add(keyName, SqliteType.Text);
        key.Value = "";
        command.Prepare();
        return command;
    }

    /// <summary>Finds the key; with a type given, a value of another type counts as absent.</summary>
    private bool TryRead(string key, string? type, out object? value)
    {
        ThrowIfDisposed();
        if (!_known.TryGetValue(key, out var entry))
        {
            entry = Query(key);
            _known[key] = entry;
        }
        if (!entry.Exists || (type is not null && !string.Equals(entry.Type, type, StringComparison.Ordinal)))
        {
            value = null;
            return false;
        }
        value = entry.Value;
        return true;
    }

    private Entry Query(string key)
    {
        _selectKey.Value = key;
        try
        {
            using var reader = _select.ExecuteReader();
            if (!reader.Read())
                return default;
            return new Entry(true, reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetValue(1));
        }
        catch (SqliteException e)
        {
            throw Failure($"could not read \"{key}\"", e);
        }
    }

    private void Write(string key, string type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _upsertKey.Value = key;
            _upsertType.Value = type;
            _upsertValue.SqliteType = value is long ? SqliteType.Integer : SqliteType.Text;
            _upsertValue.Value = value;
            try
            {
                _upsert.ExecuteNonQuery();
                _written = true;
                _known[key] = new Entry(true, type, value);
            }
            catch (SqliteException e)
            {
                _known.Remove(key); // whether it was written is not known: ask the file next time
                throw Failure($"could not write \"{key}\"", e);
            }
        }
    }

    private T Malformed<T>(string key, string type, T defaultValue)
    {
        Log.Warning($"Settings store \"{FilePath}\": \"{key}\" holds no readable {type} value; using the default.");
        return defaultValue;
    }

    private IOException Failure(string what, SqliteException e) =>
        new($"Settings store \"{FilePath}\": {what}: {e.Message}", e);

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>
    /// Checks the file, then opens it for writing. Returns null with the reason when the file is damaged or
    /// is not a settings store; throws for failures that say nothing about its contents (locked, no access).
    /// </summary>
    private static SqliteConnection? TryOpen(string path, out string damage)
    {
        damage = FindDamage(path) ?? "";
        if (damage.Length > 0)
            return null;

        SqliteConnection? connection = null;
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length == 0)
                Create(path);
            // Never ReadWriteCreate: a store only ever comes into being whole, through Create.
            connection = Connect(path, SqliteOpenMode.ReadWrite);
            // Per connection, not stored in the file: set on every open.
            Execute(connection, "PRAGMA synchronous=FULL");
            Execute(connection, "PRAGMA journal_mode=WAL");
            if (Columns(connection).Count == 0)
            {
                // A database with nothing in it, made elsewhere: the table is added in one WAL transaction,
                // which a kill leaves either done or not begun.
                Execute(connection, CreateSchema);
            }
            return connection;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            connection?.Dispose();
            damage = e.Message.TrimEnd('.');
            return null;
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            throw new IOException($"Settings store \"{path}\" cannot be opened: {e.Message}", e);
        }
    }

    /// <summary>
    /// Builds a new store beside the file (WAL mode set, table made, log checkpointed away, synced) and then
    /// renames it into place, so at every moment the store is either absent or whole: a kill during the
    /// first launch can leave only the half-built file, which the next open throws away.
    /// </summary>
    private static void Create(string path)
    {
        var building = path + BuildingSuffix;
        ClearUnfinishedCreation(path);
        using (var connection = Connect(building, SqliteOpenMode.ReadWriteCreate))
        {
            Execute(connection, "PRAGMA synchronous=FULL");
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, CreateSchema);
            // Moves the table into the main file, syncs it and empties the log, which closing then deletes.
            Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        try
        {
            // Over an empty file (a fresh store by definition); never over one that holds anything.
            if (File.Exists(path) && new FileInfo(path).Length > 0)
                throw new IOException("another store appeared at its place while this one was being built");
            File.Move(building, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ClearUnfinishedCreation(path);
            throw new IOException($"Settings store \"{path}\": a new store could not be put in place: {e.Message}", e);
        }
    }

    /// <summary>
    /// Deletes a store that was being built when the process died. It never held a setting: it takes the
    /// store's name only once it is complete.
    /// </summary>
    private static void ClearUnfinishedCreation(string path)
    {
        var building = path + BuildingSuffix;
        try
        {
            foreach (var file in s_companions.Select(suffix => building + suffix).Append(building))
                File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Settings store \"{path}\": cannot remove the unfinished store \"{building}\": {e.Message}", e);
        }
    }

    /// <summary>
    /// Looks at an existing file through a read-only connection: a writable one would checkpoint and delete
    /// the -wal file when it closes, changing a damaged file before it is kept. A rollback journal left by a
    /// kill is first rolled back as SQLite does on any open for writing; a read-only connection cannot.
    /// </summary>
    private static string? FindDamage(string path)
    {
        if (File.Exists(path + "-journal"))
        {
            var failure = Recover(path);
            if (failure is not null)
                return failure;
        }

        var file = new FileInfo(path);
        if (!file.Exists || file.Length == 0)
        {
            // SQLite deletes the log of an empty database file; here the log may be all that is left.
            var wal = new FileInfo(path + "-wal");
            if (wal.Exists && wal.Length > 0)
                return file.Exists ? "the file is empty but its write-ahead log is not" : "its write-ahead log is there but the file is not";
            return null;
        }

        for (var attempt = 0; ; attempt++)
        {
            SqliteConnection? connection = null;
            try
            {
                connection = Connect(path, SqliteOpenMode.ReadOnly);
                var problems = QuickCheck(connection);
                if (problems is not null)
                    return "integrity check failed: " + problems;
                var layout = Columns(connection);
                if (layout.Count == 0)
                    return HasTables(connection) ? "it is a database, but not a settings store" : null;
                if (!layout.SequenceEqual(s_columns, StringComparer.Ordinal))
                    return $"its settings table has the columns ({string.Join(", ", layout)}), not (key, type, value)";
                return null;
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                return e.Message.TrimEnd('.');
            }
            catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) == SqliteReadOnly && attempt == 0)
            {
                // Recovery that needs to write (a log to replay): done once with a writable connection.
                connection?.Dispose();
                connection = null;
                var failure = Recover(path);
                if (failure is not null)
                    return failure;
            }
            catch (SqliteException e)
            {
                throw new IOException($"Settings store \"{path}\" cannot be opened: {e.Message}", e);
            }
            finally
            {
                connection?.Dispose();
            }
        }
    }

    /// <summary>
    /// Opens the file for writing and reads from it, which makes SQLite finish its crash recovery: a hot
    /// journal is played back (what its transaction changed is undone), a stale one deleted. Returns the
    /// reason when the file turns out to be damaged.
    /// </summary>
    private static string? Recover(string path)
    {
        try
        {
            using var connection = Connect(path, SqliteOpenMode.ReadWrite);
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT count(*) FROM sqlite_schema";
            command.ExecuteScalar();
            return null;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return e.Message.TrimEnd('.');
        }
        catch (SqliteException e)
        {
            throw new IOException($"Settings store \"{path}\" cannot be recovered after a crash: {e.Message}", e);
        }
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static bool IsDamage(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteFormat or SqliteNotADatabase;

    private static string? QuickCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(5)";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read())
            lines.Add(reader.GetString(0));
        return lines is ["ok"] ? null : string.Join("; ", lines);
    }

    private static List<string> Columns(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('settings') ORDER BY cid";
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read())
            names.Add(reader.GetString(0));
        return names;
    }

    private static bool HasTables(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_schema";
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Renames the file and its companions to "&lt;name&gt;.damaged-&lt;stamp&gt;" (keeping "-wal"/"-shm" after
    /// the new name, so the kept copy still opens with its log) and reports it.
    /// </summary>
    private static void MoveAside(string path, string reason)
    {
        // A pooled connection elsewhere in the process would keep the file open.
        SqliteConnection.ClearAllPools();

        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; Taken(target); n++)
            target = $"{path}.damaged-{stamp}-{n}";

        try
        {
            if (Directory.Exists(path))
                Directory.Move(path, target);
            else if (File.Exists(path))
                File.Move(path, target);
            foreach (var suffix in s_companions)
            {
                if (File.Exists(path + suffix))
                    File.Move(path + suffix, target + suffix);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException(
                $"Settings store \"{path}\" could not be used ({reason}) and could not be moved aside to \"{target}\": {e.Message}", e);
        }

        Log.Warning($"Settings store \"{path}\" could not be used ({reason}); kept it as \"{target}\" and started a fresh store.");
    }

    private static bool Taken(string target) =>
        Path.Exists(target) || s_companions.Any(suffix => Path.Exists(target + suffix));
}
