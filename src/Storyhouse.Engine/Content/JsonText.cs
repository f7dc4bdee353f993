using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Storyhouse.Engine.Content;

/// <summary>
/// Finds strings and keys that JSON can spell but .NET cannot hold: an escape of one half of a surrogate
/// pair ("\ud800") on its own. The JSON reader throws <see cref="InvalidOperationException"/> for them
/// wherever they are taken, so they are refused once, as content faults at their place, right after parsing.
/// </summary>
internal static class JsonText
{
    public static void Check(JsonElement root, string file)
    {
        var path = new List<Step>();
        Walk(root, path, file);
    }

    private static void Walk(JsonElement e, List<Step> path, string file)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                if (HasEscape(JsonMarshal.GetRawUtf8Value(e)) && !Readable(() => e.GetString()))
                    throw Fault(file, path, $"{Quote(JsonMarshal.GetRawUtf8Value(e))} is not valid text");
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    path.Add(new Step(null, i++));
                    Walk(item, path, file);
                    path.RemoveAt(path.Count - 1);
                }
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    var name = JsonMarshal.GetRawUtf8PropertyName(p);
                    if (HasEscape(name) && !Readable(() => p.Name))
                        throw Fault(file, path, $"the key \"{Encoding.UTF8.GetString(name)}\" is not valid text");
                    path.Add(new Step(p, 0));
                    Walk(p.Value, path, file);
                    path.RemoveAt(path.Count - 1);
                }
                break;
        }
    }

    private static bool HasEscape(ReadOnlySpan<byte> raw) => raw.IndexOf((byte)'\\') >= 0;

    private static bool Readable(Func<string?> read)
    {
        try
        {
            read();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static string Quote(ReadOnlySpan<byte> raw)
    {
        var text = Encoding.UTF8.GetString(raw);
        return text.Length > 48 ? text[..45] + "...\"" : text;
    }

    private static ContentException Fault(string file, List<Step> path, string what)
    {
        var location = new StringBuilder("$");
        foreach (var step in path)
        {
            if (step.Key is { } key)
                location.Append('.').Append(key.Name);
            else
                location.Append('[').Append(step.Index).Append(']');
        }
        return new ContentException(file, location.ToString(), what + ": it holds half of a surrogate pair (\\uD800-\\uDFFF) without the other half");
    }

    // A key of an object, or an index into an array; names are only spelled out for a fault.
    private readonly record struct Step(JsonProperty? Key, int Index);
}
