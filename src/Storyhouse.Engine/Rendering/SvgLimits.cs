/*
 * Parses the bytes into a flat list of nodes in document order, where a node's index is its
 * identity and index 0 is the root, then judges that list. Check drives the work in a fixed order:
 * read the elements, check the filters, spread the style sheet's references, resolve ids to
 * indexes, and count. Counter walks children and targets alike, so the targets must be filled in
 * before it starts. Nothing is returned: breaking a limit throws a PictureException, and passing
 * simply lets Check return.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Reads an SVG once, before the SVG library does, and refuses pictures the library would take seconds or
/// for ever to read: elements nested deeper than <see cref="MaxDepth"/>, more than <see cref="MaxElements"/>
/// elements once every reference (a use, a mask, a filter, a pattern, a marker) is counted where it is
/// drawn, references that lead back to themselves, and filter steps beyond sane sizes. What a picture that
/// passes costs to draw is weighed afterwards, on what the library made of it (<see cref="SvgCost"/>).
/// </summary>
internal static partial class SvgLimits
{
    /// <summary>
    /// The limits are inclusive: 64 levels pass and the 65th is refused. Four times this value also
    /// bounds the recursion in Counter.
    /// </summary>
    public const int MaxDepth = 64;
    public const int MaxElements = 10_000;
    public const int MaxFilterSteps = 16;
    public const double MaxBlur = 500;
    public const double MaxMorphologyRadius = 64;
    public const int MaxConvolveOrder = 7;
    public const int MaxOctaves = 10;

    public static void Check(byte[] bytes, XmlReaderSettings settings, string baseUri, string path)
    {
        var nodes = new List<Node>();
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        var open = new Stack<int>();
        var styleRefs = new List<string>();
        var inStyle = false;
        using (var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), settings, baseUri))
        {
            var lines = reader as IXmlLineInfo;
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.EndElement)
                {
                    open.Pop();
                    inStyle = false;
                    continue;
                }
                if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA && inStyle)
                {
                    styleRefs.AddRange(References(reader.Value));
                    continue;
                }
                if (reader.NodeType != XmlNodeType.Element)
                    continue;
                // Tested before the node is stored, so a huge file stops the reading at element
                // 10,001 instead of filling memory first.
                if (nodes.Count >= MaxElements)
                    throw new PictureException(path, $"has more than {MaxElements} elements");
                var node = new Node(reader.LocalName, open.Count > 0 ? open.Peek() : -1, lines?.LineNumber ?? 0);
                if (open.Count >= MaxDepth)
                    throw new PictureException(path, $"has elements nested more than {MaxDepth} deep (line {node.Line})");
                ReadAttributes(reader, node);
                // The first element with an id keeps it; later duplicates are ignored, so
                // references lead to the first.
                if (node.Id is not null)
                    ids.TryAdd(node.Id, nodes.Count);
                if (node.Parent >= 0)
                    nodes[node.Parent].Children.Add(nodes.Count);
                nodes.Add(node);
                inStyle = node.Name == "style";
                // An empty element such as <rect/> produces no EndElement. Pushing it would leave
                // the stack one too deep and give the following elements the wrong parent.
                if (reader.IsEmptyElement)
                    inStyle = false;
                else
                    open.Push(nodes.Count - 1);
            }
        }

        foreach (var node in nodes)
        {
            if (node.Name == "filter")
                CheckFilter(node, nodes, path);
        }
        // Rules in a style sheet may apply to any element: count them as applied to every one outside
        // what they refer to.
        foreach (var r in styleRefs.Distinct(StringComparer.Ordinal))
        {
            if (!ids.TryGetValue(r, out var target))
                continue;
            foreach (var node in nodes)
            {
                // The target and its descendants are left out because a reference from inside it
                // would lead back to it, and Counter would refuse the picture as circular.
                if (!Inside(nodes, node, target))
                    node.Refs.Add(r);
            }
        }
        foreach (var node in nodes)
        {
            foreach (var r in node.Refs)
            {
                // Resolved only now because a reference may come before the element it names. Ids
                // that the picture does not define are dropped and cost nothing.
                if (ids.TryGetValue(r, out var target))
                    node.Targets.Add(target);
            }
        }

        // Everything hangs below the root, so counting from index 0 visits definitions too: a
        // shape in defs counts once where it stands and again for each use.
        if (nodes.Count > 0 && new Counter(nodes, path).Count(0, 0) > MaxElements)
            throw new PictureException(path, $"draws more than {MaxElements} elements once its references are counted where they are drawn");
    }

    private static void ReadAttributes(XmlReader reader, Node node)
    {
        if (!reader.MoveToFirstAttribute())
            return;
        do
        {
            var value = reader.Value;
            switch (reader.LocalName)
            {
                case "id":
                    node.Id = value.Trim();
                    break;
                // LocalName drops the prefix, so xlink:href and href both land here. Other href
                // values fall through to the default case.
                case "href" when value.StartsWith('#'):
                    node.Refs.Add(value[1..].Trim());
                    break;
                default:
                    if (value.Contains("url(", StringComparison.Ordinal))
                        node.Refs.AddRange(References(value));
                    node.Attributes[reader.LocalName] = value;
                    break;
            }
        }
        while (reader.MoveToNextAttribute());
        // Back to the element itself, because Check reads IsEmptyElement next and that property
        // describes the node the reader stands on.
        reader.MoveToElement();
    }

    private static bool Inside(List<Node> nodes, Node node, int target)
    {
        for (var n = node; ; n = nodes[n.Parent])
        {
            if (ReferenceEquals(n, nodes[target]))
                return true;
            if (n.Parent < 0)
                return false;
        }
    }

    private static IEnumerable<string> References(string text) => UrlReference().Matches(text).Select(m => m.Groups[1].Value);

    private static void CheckFilter(Node filter, List<Node> nodes, string path)
    {
        // Only direct children count as steps; what is nested inside a step does not add to the
        // total.
        var steps = filter.Children.Where(c => nodes[c].Name.StartsWith("fe", StringComparison.Ordinal)).ToList();
        if (steps.Count > MaxFilterSteps)
            throw new PictureException(path, $"has a filter of {steps.Count} steps (line {filter.Line}); at most {MaxFilterSteps}");
        foreach (var s in steps)
        {
            var step = nodes[s];
            var (attribute, most) = step.Name switch
            {
                "feGaussianBlur" or "feDropShadow" => ("stdDeviation", MaxBlur),
                "feMorphology" => ("radius", MaxMorphologyRadius),
                "feConvolveMatrix" => ("order", MaxConvolveOrder),
                "feTurbulence" => ("numOctaves", MaxOctaves),
                _ => ("", 0.0),
            };
            // A step of another kind has an empty attribute name and is skipped. A value equal to
            // the limit passes.
            if (attribute.Length > 0 && Numbers(step, attribute).Any(v => v > most))
                throw new PictureException(path, $"has a {step.Name} at line {step.Line} of {attribute} {step.Attributes[attribute]}; at most {most}");
        }
    }

    private static IEnumerable<double> Numbers(Node node, string attribute)
    {
        if (!node.Attributes.TryGetValue(attribute, out var text))
            yield break;
        foreach (var part in text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            // Yields sizes without their sign, so "4 -600" gives 4 and 600, and the second exceeds
            // MaxBlur. Parts that do not parse are skipped.
            if (double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                yield return Math.Abs(v);
        }
    }

    /// <summary>
    /// Captures the id alone: url(#a) and url('#a') both give "a". A url whose address does not
    /// begin with # is not matched.
    /// </summary>
    [GeneratedRegex(@"url\(\s*['""]?#([^'"")\s]+)")]
    private static partial Regex UrlReference();

    private sealed class Node(string name, int parent, int line)
    {
        public string Name { get; } = name;

        public int Parent { get; } = parent;

        public int Line { get; } = line;

        public string? Id { get; set; }

        public List<int> Children { get; } = [];

        public List<string> Refs { get; } = [];

        /// <summary>
        /// Indexes of the nodes that Refs name. Repeats are kept, so an element naming one target
        /// twice pays for it twice.
        /// </summary>
        public List<int> Targets { get; } = [];

        public Dictionary<string, string> Attributes { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>At least the vertices of a shape: every two numbers of its outline.</summary>
    private static long Vertices(Node node)
    {
        long numbers = 0;
        foreach (var attribute in (ReadOnlySpan<string>)["d", "points"])
        {
            if (node.Attributes.TryGetValue(attribute, out var text))
                numbers += NumberStart().Count(text);
        }
        // "M0 0 L10 0 L10 10" holds six numbers, giving 6 / 2 + 1 = 4. An element without an
        // outline gets 2.
        return Math.Max(2, numbers / 2 + 1);
    }

    [GeneratedRegex(@"[-+]?(?:\d+\.?\d*|\.\d+)(?:[eE][-+]?\d+)?")]
    private static partial Regex NumberStart();

    /// <summary>Elements of a subtree with everything it references, each counted once per use.</summary>
    private sealed class Counter(List<Node> nodes, string path)
    {
        private readonly long?[] _done = new long?[nodes.Count];
        private readonly bool[] _busy = new bool[nodes.Count];

        public long Count(int index, int depth)
        {
            // Reusing finished totals keeps the work proportional to the links between nodes.
            // Twenty levels that each use the next one twice would otherwise take about a million
            // visits.
            if (_done[index] is { } known)
                return known;
            // Busy means the node is still being counted further up the call chain, so reaching it
            // again closes a loop.
            if (_busy[index])
                throw new PictureException(path, $"has a <{nodes[index].Name}> that refers to itself through its references (line {nodes[index].Line})");
            // Bounds the recursion at 256, since chained references can go deeper than the nesting
            // of elements and a stack overflow cannot be caught.
            if (depth > 4 * MaxDepth)
                throw new PictureException(path, $"has references nested more than {4 * MaxDepth} deep");
            _busy[index] = true;
            var node = nodes[index];
            long elements = 1;
            foreach (var next in node.Children.Concat(node.Targets))
            {
                var e = Count(next, depth + 1);
                // A marker is drawn at every vertex.
                if (nodes[next].Name == "marker" && node.Targets.Contains(next))
                    e *= Vertices(node);
                // Saturate: past the limit the exact figure no longer matters.
                elements = Math.Min(elements + e, MaxElements + 1L);
            }
            _busy[index] = false;
            _done[index] = elements;
            return elements;
        }
    }
}
