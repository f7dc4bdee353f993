/*
 * Makes one random change to a piece of JSON text per call and returns the new text. Mutate asks
 * JsonSpans for the values and keys, picks one span and one kind of change, and splices the result
 * in by string offsets, leaving the text around it as it was. A change that does not suit the
 * chosen span falls back to a replacement from Troublesome. Spans are found anew on each call,
 * because a splice makes the old offsets stale. The result need not be valid JSON.
 */
using System.Globalization;
using System.Text;

namespace Storyhouse.Fuzz;

/// <summary>
/// Changes JSON text (comments allowed) value by value: values swapped for the troublesome ones (numbers
/// beyond their range, lone surrogate escapes, paths that go nowhere, nulls, deep nesting), values copied,
/// repeated or removed, keys renamed or added from the names the corpus uses.
/// </summary>
internal sealed class JsonMutator(IReadOnlyList<string> names, IReadOnlyList<string> keys)
{
    /// <summary>
    /// Kept as text because some entries, such as 1e400, are beyond the range of double and could
    /// not be printed from a number.
    /// </summary>
    private static readonly string[] s_numbers =
        ["0", "-0", "1", "-1", "0.5", "2", "3", "31", "32", "255", "256", "4096", "65536", "1000000", "2147483647", "2147483648",
         "-2147483649", "9223372036854775807", "18446744073709551616", "1e39", "-1e39", "3.4028236e38", "1e309", "1e-50",
         "1e400", "123456789012345678901234567890", "1e6", "-1000000", "100000000"];

    private static readonly string[] s_strings =
        ["", " ", "   ", "./", ".", "..", "../x", "/", "a/./b", "\\ud800", "\\udc00", "x\\ud83dy", "a\\u0000b", "NaN", "Infinity",
         "-Infinity", "1e39", "#", "#GG0000", "#FFFFFFFFF", "#12", "Default", "IgnoreCharacter", "\\\\", "\\n"];

    private static readonly string[] s_literals =
        ["null", "true", "false", "[]", "{}", "[0]", "[1, 2]", "[1, 2, 3, 4, 5]", "{ \"x\": 1 }", "{ \"bb\": \"x\" }", "[[]]", "\"\""];

    public string Mutate(string text, Random random, List<string> log)
    {
        var spans = JsonSpans.Find(text);
        // Text cut down by earlier damage may hold no span; it comes back unchanged and nothing is
        // logged.
        if (spans.Count == 0)
            return text;
        var span = spans[random.Next(spans.Count)];
        var value = text[span.Start..span.End];
        switch (random.Next(10))
        {
            case 0 or 1:
                return Replace(text, span, Troublesome(random, span.Kind), log, "with");
            case 2:
            {
                // The other span may be of another kind, the same one, or a container of this one,
                // in which case the copy deepens the nesting.
                var other = spans[random.Next(spans.Count)];
                return Replace(text, span, text[other.Start..other.End], log, "with the value at " + other.Start.ToString(CultureInfo.InvariantCulture) + ":");
            }
            case 3:
            {
                // Repeat an array element: a scene of many copies, a long list.
                if (!InArray(text, span))
                    return Replace(text, span, Troublesome(random, span.Kind), log, "with");
                // One time in four 100 to 399 extra copies, otherwise 1 to 3. The value itself
                // stays, so 3 copies turn [7] into [7, 7, 7, 7].
                var copies = random.Next(4) == 0 ? random.Next(100, 400) : random.Next(1, 4);
                var repeated = new StringBuilder(value);
                for (var i = 0; i < copies; i++)
                    repeated.Append(", ").Append(value);
                log.Add($"repeat the value at {span.Start} {copies} more times");
                return text[..span.Start] + repeated + text[span.End..];
            }
            case 4:
            {
                // One time in four 60 to 69 levels, otherwise 1 to 7. The loop wraps from the
                // inside out, so depth 2 can turn 5 into [{ "x": 5 }].
                var depth = random.Next(4) == 0 ? random.Next(60, 70) : random.Next(1, 8);
                var wrapped = value;
                for (var i = 0; i < depth; i++)
                    wrapped = random.Next(2) == 0 ? "[" + wrapped + "]" : "{ \"x\": " + wrapped + " }";
                log.Add($"nest the value at {span.Start} {depth} deep");
                return text[..span.Start] + wrapped + text[span.End..];
            }
            case 5:
            {
                if (span.Kind != JsonSpans.Kind.Key)
                    return Replace(text, span, Troublesome(random, span.Kind), log, "with");
                var end = ValueEnd(spans, span);
                var cut = end;
                // One following comma goes with the pair: removing a from {"a": 1, "b": 2} leaves
                // { "b": 2}. The last pair has none after it, so the comma before it stays behind.
                while (cut < text.Length && char.IsWhiteSpace(text[cut]))
                    cut++;
                if (cut < text.Length && text[cut] == ',')
                    cut++;
                log.Add($"remove the key {value} and its value");
                return text[..span.Start] + text[cut..];
            }
            case 6:
            {
                if (span.Kind != JsonSpans.Kind.Key)
                    return Replace(text, span, Troublesome(random, span.Kind), log, "with");
                // Two times in three a listed key, if there are any, otherwise a troublesome
                // string. The new key may repeat one the object already has.
                var key = keys.Count > 0 && random.Next(3) > 0 ? keys[random.Next(keys.Count)] : s_strings[random.Next(s_strings.Length)];
                return Replace(text, span, "\"" + key + "\"", log, "key to");
            }
            case 7:
            {
                var open = spans.Where(s => s.Kind == JsonSpans.Kind.Object).ToList();
                if (open.Count == 0 || keys.Count == 0)
                    return Replace(text, span, Troublesome(random, span.Kind), log, "with");
                var target = open[random.Next(open.Count)];
                // The pair ends in a comma because it goes in front of the existing ones; in an
                // empty object that leaves a trailing comma.
                var pair = $"\"{keys[random.Next(keys.Count)]}\": {Troublesome(random, (JsonSpans.Kind)random.Next(3))}, ";
                log.Add($"add {pair.TrimEnd(' ', ',')} to the object at {target.Start}");
                return text[..(target.Start + 1)] + pair + text[(target.Start + 1)..];
            }
            default:
            {
                // Here 12 may become 127, -12 or 12e-7, and a number that already has an exponent
                // can get a second one.
                if (span.Kind != JsonSpans.Kind.Number)
                    return Replace(text, span, Troublesome(random, span.Kind), log, "with");
                // Nudge a number: a digit more, the sign changed, a power of ten.
                var nudged = random.Next(3) switch
                {
                    0 => value + random.Next(10).ToString(CultureInfo.InvariantCulture),
                    1 => value.StartsWith('-') ? value[1..] : "-" + value,
                    _ => value + "e" + random.Next(-50, 50).ToString(CultureInfo.InvariantCulture),
                };
                return Replace(text, span, nudged, log, "with");
            }
        }
    }

    private string Troublesome(Random random, JsonSpans.Kind kind)
    {
        // Picks 4 and 5 repeat 0 and 1, so strings and keys get a number or literal one time in
        // two, other kinds two times in three. A guard that fails drops to the last arm, so an
        // empty name list still yields a string.
        var pick = kind is JsonSpans.Kind.String or JsonSpans.Kind.Key ? random.Next(4) : random.Next(6);
        return pick switch
        {
            0 or 4 => s_numbers[random.Next(s_numbers.Length)],
            1 or 5 => s_literals[random.Next(s_literals.Length)],
            2 when names.Count > 0 => "\"" + names[random.Next(names.Count)] + "\"",
            3 when random.Next(8) == 0 => "\"" + new string('w', random.Next(1000, 20000)) + "\"",
            _ => "\"" + s_strings[random.Next(s_strings.Length)] + "\"",
        };
    }

    private static string Replace(string text, JsonSpans.Span span, string with, List<string> log, string how)
    {
        // Only the log entry is shortened to 40 characters; the splice uses the whole replacement.
        var shown = with.Length > 40 ? with[..40] + "..." : with;
        log.Add($"replace {text[span.Start..Math.Min(span.End, span.Start + 40)]} at {span.Start} {how} {shown}");
        return text[..span.Start] + with + text[span.End..];
    }

    private static bool InArray(string text, JsonSpans.Span span)
    {
        // An element has [ before it, or a comma whose enclosing bracket is [. In {"a": 1} the 1
        // follows a colon, so it is not one.
        var i = span.Start - 1;
        while (i >= 0 && char.IsWhiteSpace(text[i]))
            i--;
        return i >= 0 && (text[i] == '[' || (text[i] == ',' && EnclosedBy(text, span.Start) == '['));
    }

    private static char EnclosedBy(string text, int at)
    {
        // Going backwards, a closing bracket starts a group to skip and its opening one ends it:
        // from the 2 in [[1], 2] the inner pair cancels out and the outer [ is returned. A space
        // means that nothing encloses the position.
        var depth = 0;
        for (var i = at - 1; i >= 0; i--)
        {
            var c = text[i];
            if (c is '}' or ']')
                depth++;
            else if (c is '{' or '[')
            {
                if (depth == 0)
                    return c;
                depth--;
            }
        }
        return ' ';
    }

    /// <summary>Where the value of a key ends: the end of the widest span starting first after the key.</summary>
    private static int ValueEnd(List<JsonSpans.Span> spans, JsonSpans.Span key)
    {
        // A container starts before its contents, so in "a": {"b": 1} the object wins over the key
        // b. The list is not sorted by start, so all of it is searched. With no later span the
        // key's own end is returned, and only the key is removed.
        JsonSpans.Span? best = null;
        foreach (var s in spans)
        {
            if (s.Start > key.End && (best is not { } b || s.Start < b.Start || (s.Start == b.Start && s.End > b.End)))
                best = s;
        }
        return best?.End ?? key.End;
    }
}
