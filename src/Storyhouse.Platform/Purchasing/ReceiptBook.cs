/*
 * Keeps transactions in a list and mirrors that list to a JSON file. Load creates a book and
 * passes the file's text to Parse, which returns a full list or throws; on a fault Load calls
 * Damaged and hands back an empty book. Add appends and then calls Save, which rewrites the whole
 * file from the list. Entry objects are mutable and shared with callers, so whoever changes one
 * must call Save afterwards or the change stays in memory.
 */
using System.Globalization;
using System.Text.Json;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Platform.Purchasing;

/// <summary>
/// The store's own record of every transaction, kept in "store-receipts.json" in the data folder, apart from
/// the player's profile: erasing the profile leaves it, so a restore still finds what was bought. Every change
/// is written at once (to a temporary file, then moved over the old one). A file that cannot be read is moved
/// aside (kept, never deleted) and reported with the place of the fault; the store then starts with no
/// records, and nothing of the damaged file is delivered.
/// </summary>
internal sealed class ReceiptBook
{
    public const string FileName = "store-receipts.json";
    public const int FormatVersion = 1;

    private readonly string? _path;
    private readonly List<Entry> _entries = [];

    private ReceiptBook(string? path) => _path = path;

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>The file the book was moved aside to because it was damaged; null when it was sound.</summary>
    public string? MovedAside { get; private set; }

    /// <summary>Reads the book of <paramref name="path"/> (null: a book in memory only).</summary>
    public static ReceiptBook Load(string? path, DateTime now)
    {
        var book = new ReceiptBook(path);
        // A missing file counts as a new, sound book, so MovedAside stays null.
        if (path is null || !File.Exists(path))
            return book;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            book.Damaged($"cannot be read ({e.Message})", now);
            return book;
        }
        try
        {
            // Parse finishes before AddRange adds anything, so a fault in the third transaction
            // also keeps the first two out.
            book._entries.AddRange(Parse(text));
        }
        catch (FormatException e)
        {
            book._entries.Clear();
            book.Damaged(e.Message, now);
        }
        return book;
    }

    /// <summary>
    /// The id must be new and no text may be blank: Parse refuses a repeated id or a blank field,
    /// so the next Load would set the whole book aside. The returned entry is the one in the list,
    /// not a copy.
    /// </summary>
    public Entry Add(string id, string productId, ProductType type, TransactionState state, DateTime purchased)
    {
        var entry = new Entry { Id = id, ProductId = productId, Type = type, State = state, Purchased = purchased };
        _entries.Add(entry);
        Save();
        return entry;
    }

    public void Save()
    {
        if (_path is null)
            return;
        var options = new JsonWriterOptions { Indented = true };
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes; buffer.ToArray
        // below would otherwise miss the end of the JSON.
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartArray("transactions");
            foreach (var e in _entries)
            {
                writer.WriteStartObject();
                writer.WriteString("id", e.Id);
                writer.WriteString("product", e.ProductId);
                // Type and state are stored by member name, so renaming an enum member makes
                // existing files fail in EnumOf.
                writer.WriteString("type", e.Type.ToString());
                writer.WriteString("state", e.State.ToString());
                // The "s" format drops fractions and the time zone: 09:00:00.750 is stored as
                // 09:00:00, and DateOf reads it back with an unspecified kind.
                writer.WriteString("purchased", e.Purchased.ToString("s", CultureInfo.InvariantCulture));
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        // The temporary file lies in the same folder, so the move is a rename within one volume. A
        // failed write throws to the caller and leaves the previous book in place.
        var temp = _path + ".tmp";
        File.WriteAllBytes(temp, buffer.ToArray());
        File.Move(temp, _path, overwrite: true);
    }

    /// <summary>
    /// Load calls this only with a path, hence the null-forgiving operators. The problem text
    /// continues the log sentence after the file name.
    /// </summary>
    private void Damaged(string problem, DateTime now)
    {
        var aside = AsideName(_path!, now);
        try
        {
            File.Move(_path!, aside);
            MovedAside = aside;
            Log.Error($"Store: the receipt file {_path} {problem}; it was moved aside to {aside} and none of its purchases is delivered");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Store: the receipt file {_path} {problem}, and it cannot be moved aside ({e.Message}); the store keeps no receipts this run");
        }
    }

    private static string AsideName(string path, DateTime now)
    {
        var folder = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var candidate = Path.Combine(folder, $"{stem}.damaged-{stamp}.json");
        // File.Move without overwrite fails on an existing target, so a taken name gets a counter:
        // store-receipts.damaged-20260302-090000.json, then the same with -2, then -3.
        for (var i = 2; File.Exists(candidate); i++)
            candidate = Path.Combine(folder, $"{stem}.damaged-{stamp}-{i.ToString(CultureInfo.InvariantCulture)}.json");
        return candidate;
    }

    /// <summary>The entries of a book's text; a fault throws a <see cref="FormatException"/> naming its place.</summary>
    internal static List<Entry> Parse(string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            // The exception counts lines and bytes from zero, so one is added to each; the column
            // counts bytes, which differ from characters in non-ASCII text.
            throw new FormatException($"is not valid JSON (line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1})");
        }
        using (document)
        {
            var root = document.RootElement;
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // a non-object, which Load does not catch around Parse.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("transactions", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("at $: expected an object with a \"transactions\" array");
            var entries = new List<Entry>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                var at = $"$.transactions[{i.ToString(CultureInfo.InvariantCulture)}]";
                if (item.ValueKind != JsonValueKind.Object)
                    throw new FormatException($"at {at}: expected a transaction object");
                var entry = new Entry
                {
                    Id = Required(item, "id", at),
                    ProductId = Required(item, "product", at),
                    Type = EnumOf<ProductType>(item, "type", at),
                    State = EnumOf<TransactionState>(item, "state", at),
                    Purchased = DateOf(item, "purchased", at),
                };
                if (!seen.Add(entry.Id))
                    throw new FormatException($"at {at}.id: the transaction {entry.Id} is listed twice");
                entries.Add(entry);
                i++;
            }
            return entries;
        }
    }

    private static string Required(JsonElement item, string name, string at)
    {
        // Trimming serves only the blank test; the text is returned with its outer spaces.
        if (!item.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String || value.GetString()!.Trim().Length == 0)
            throw new FormatException($"at {at}.{name}: expected a non-empty text");
        return value.GetString()!;
    }

    private static T EnumOf<T>(JsonElement item, string name, string at) where T : struct, Enum
    {
        var text = Required(item, name, at);
        // TryParse also accepts numbers, so "1" would pass as Pending; the digit test refuses it,
        // which means member names must stay free of digits.
        if (!Enum.TryParse<T>(text, ignoreCase: false, out var value) || !Enum.IsDefined(value) || text.Any(char.IsDigit))
            throw new FormatException($"at {at}.{name}: '{text}' is not one of {string.Join(", ", Enum.GetNames<T>())}");
        return value;
    }

    private static DateTime DateOf(JsonElement item, string name, string at)
    {
        var text = Required(item, name, at);
        if (!DateTime.TryParseExact(text, "s", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            throw new FormatException($"at {at}.{name}: '{text}' is not a date and time such as 2026-03-02T09:00:00");
        return date;
    }

    internal sealed class Entry
    {
        public required string Id;
        public required string ProductId;
        public required ProductType Type;
        public required TransactionState State;
        public required DateTime Purchased;

        /// <summary>
        /// Gives callers an immutable snapshot that later changes to this entry do not reach.
        /// </summary>
        public StoreTransaction ToRecord() => new(Id, ProductId, Type, State, Purchased);
    }
}
