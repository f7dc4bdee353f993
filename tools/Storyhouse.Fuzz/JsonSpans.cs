/*
 * Scans JSON text once from left to right and returns the spans by which JsonMutator cuts and
 * splices. Grammar is not checked, so broken text still gives whatever spans can be made out. A
 * container is added when it closes and so follows its contents in the list; End is exclusive.
 */
namespace Storyhouse.Fuzz;

/// <summary>Finds the values and keys of JSON text with comments, tolerating text an earlier change broke.</summary>
internal static class JsonSpans
{
    public enum Kind
    {
        /// <summary>
        /// JsonMutator casts 0 to 2 to this type to ask for a plain value, so the first three
        /// members must keep their places.
        /// </summary>
        Number,
        String,
        Literal,
        Object,
        Array,
        Key,
    }

    public readonly record struct Span(int Start, int End, Kind Kind);

    public static List<Span> Find(string text)
    {
        var spans = new List<Span>();
        var open = new Stack<(int Start, char Bracket)>();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '/')
            {
                while (i < text.Length && text[i] != '\n')
                    i++;
                continue;
            }
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '*')
            {
                var end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                // A comment that is never closed swallows the rest of the text.
                i = end < 0 ? text.Length : end + 2;
                continue;
            }
            if (c == '"')
            {
                var start = i++;
                // A backslash takes the next character with it, so \" does not end the string.
                // This can step past the end of the text, which the Math.Min below corrects.
                while (i < text.Length && text[i] != '"')
                    i += text[i] == '\\' ? 2 : 1;
                i = Math.Min(i + 1, text.Length);
                var next = i;
                while (next < text.Length && char.IsWhiteSpace(text[next]))
                    next++;
                spans.Add(new Span(start, i, next < text.Length && text[next] == ':' ? Kind.Key : Kind.String));
                continue;
            }
            if (c is '-' or (>= '0' and <= '9'))
            {
                var start = i;
                // Takes any run of these characters, so 1e5e3 is one span and a lone minus sign
                // counts too.
                while (i < text.Length && (char.IsDigit(text[i]) || text[i] is '.' or 'e' or 'E' or '+' or '-'))
                    i++;
                spans.Add(new Span(start, i, Kind.Number));
                continue;
            }
            if (char.IsLetter(c))
            {
                var start = i;
                while (i < text.Length && char.IsLetter(text[i]))
                    i++;
                spans.Add(new Span(start, i, Kind.Literal));
                continue;
            }
            if (c is '{' or '[')
                open.Push((i, c));
            else if (c is '}' or ']' && open.Count > 0)
            {
                // The opening bracket alone decides the kind, so [1} is an array. A bracket left
                // open gets no span.
                var (start, bracket) = open.Pop();
                spans.Add(new Span(start, i + 1, bracket == '{' ? Kind.Object : Kind.Array));
            }
            i++;
        }
        return spans;
    }
}
