using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Reads an SVG once, before the SVG library does, and refuses pictures whose cost has no sane bound:
/// elements nested deeper than <see cref="MaxDepth"/>, more than <see cref="MaxElements"/> elements once
/// every reference (a use, a mask, a filter, a pattern, a marker) is counted where it is drawn, references
/// that lead back to themselves, filter steps beyond their sizes, and more filter and mask passes than
/// the picture's area allows. The library's cost grows with all of these, some of them worse than linearly.
/// </summary>
internal static partial class SvgLimits
{
    public const int MaxDepth = 64;
    public const int MaxElements = 10_000;
    public const int MaxFilterSteps = 16;
    public const double MaxBlur = 500;
    public const double MaxMorphologyRadius = 64;
    public const int MaxConvolveOrder = 7;
    public const int MaxOctaves = 10;

    /// <summary>
    /// Texels times filter passes, a pass being what the simplest step (an offset) costs: a blur two, a mask
    /// four, a morphology or a convolution tens, measured with the library. About a second of work.
    /// </summary>
    public const long MaxEffectWork = 1L << 26;

    private const int Mask = 4;

    /// <summary>Checks the structure; returns the filter and mask passes, to be weighed against the size once known.</summary>
    public static long Check(byte[] bytes, XmlReaderSettings settings, string baseUri, string path)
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
                if (nodes.Count >= MaxElements)
                    throw new PictureException(path, $"has more than {MaxElements} elements");
                var node = new Node(reader.LocalName, open.Count > 0 ? open.Peek() : -1, lines?.LineNumber ?? 0);
                if (open.Count >= MaxDepth)
                    throw new PictureException(path, $"has elements nested more than {MaxDepth} deep (line {node.Line})");
                ReadAttributes(reader, node);
                if (node.Id is not null)
                    ids.TryAdd(node.Id, nodes.Count);
                if (node.Parent >= 0)
                    nodes[node.Parent].Children.Add(nodes.Count);
                nodes.Add(node);
                inStyle = node.Name == "style";
                if (reader.IsEmptyElement)
                    inStyle = false;
                else
                    open.Push(nodes.Count - 1);
            }
        }

        foreach (var node in nodes)
        {
            if (node.Name == "filter")
                node.Passes = FilterPasses(node, nodes, path);
        }
        // Rules in a style sheet may apply to any element: count them as applied to every one outside
        // what they refer to.
        foreach (var r in styleRefs.Distinct(StringComparer.Ordinal))
        {
            if (!ids.TryGetValue(r, out var target))
                continue;
            foreach (var node in nodes)
            {
                if (!Inside(nodes, node, target))
                    node.Refs.Add(r);
            }
        }
        foreach (var node in nodes)
        {
            foreach (var r in node.Refs)
            {
                if (ids.TryGetValue(r, out var target))
                {
                    node.Targets.Add(target);
                    node.Effect += nodes[target].Name switch
                    {
                        "filter" => nodes[target].Passes,
                        "mask" => Mask,
                        _ => 0,
                    };
                }
            }
        }

        var counter = new Counter(nodes, path);
        var (elements, passes) = nodes.Count == 0 ? (0, 0) : counter.Count(0, 0);
        if (elements > MaxElements)
            throw new PictureException(path, $"draws more than {MaxElements} elements once its references are counted where they are drawn");
        return passes;
    }

    /// <summary>The filter and mask work against the texels the picture rasterises to.</summary>
    public static void CheckEffects(long passes, int width, int height, string path)
    {
        var work = passes * width * (long)height;
        if (work > MaxEffectWork)
            throw new PictureException(path, $"draws through filters and masks {passes} times over up to {width}x{height} texels: {work} texel passes, more than {MaxEffectWork}");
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

    private static long FilterPasses(Node filter, List<Node> nodes, string path)
    {
        var steps = filter.Children.Where(c => nodes[c].Name.StartsWith("fe", StringComparison.Ordinal)).ToList();
        if (steps.Count > MaxFilterSteps)
            throw new PictureException(path, $"has a filter of {steps.Count} steps (line {filter.Line}); at most {MaxFilterSteps}");
        long passes = 0;
        foreach (var s in steps)
        {
            var step = nodes[s];
            string Where() => $"{step.Name} at line {step.Line}";
            switch (step.Name)
            {
                case "feGaussianBlur" or "feDropShadow":
                    if (Numbers(step, "stdDeviation").Any(v => v > MaxBlur))
                        throw new PictureException(path, $"has a {Where()} of stdDeviation {step.Attributes["stdDeviation"]}; at most {MaxBlur}");
                    passes += step.Name == "feDropShadow" ? 3 : 2;
                    break;
                case "feMorphology":
                    var radius = Numbers(step, "radius").DefaultIfEmpty(0).Max();
                    if (radius > MaxMorphologyRadius)
                        throw new PictureException(path, $"has a {Where()} of radius {step.Attributes["radius"]}; at most {MaxMorphologyRadius}");
                    passes += 33 + 7 * (long)Math.Ceiling(radius);
                    break;
                case "feConvolveMatrix":
                    var order = Numbers(step, "order").DefaultIfEmpty(3).ToArray();
                    if (order.Any(v => v > MaxConvolveOrder))
                        throw new PictureException(path, $"has a {Where()} of order {step.Attributes["order"]}; at most {MaxConvolveOrder}");
                    passes += 15 + 10 * (long)Math.Ceiling(order[0]) * (long)Math.Ceiling(order.Length > 1 ? order[1] : order[0]);
                    break;
                case "feTurbulence":
                    var octaves = Numbers(step, "numOctaves").DefaultIfEmpty(1).Max();
                    if (octaves > MaxOctaves)
                        throw new PictureException(path, $"has a {Where()} of {step.Attributes["numOctaves"]} octaves; at most {MaxOctaves}");
                    passes += 2 * Math.Max(1, (long)Math.Ceiling(octaves));
                    break;
                case "feDiffuseLighting" or "feSpecularLighting":
                    passes += 8;
                    break;
                case "feColorMatrix" or "feComponentTransfer":
                    passes += 2;
                    break;
                default:
                    passes++;
                    break;
            }
        }
        return passes;
    }

    private static IEnumerable<double> Numbers(Node node, string attribute)
    {
        if (!node.Attributes.TryGetValue(attribute, out var text))
            yield break;
        foreach (var part in text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                yield return Math.Abs(v);
        }
    }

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

        public List<int> Targets { get; } = [];

        public Dictionary<string, string> Attributes { get; } = new(StringComparer.Ordinal);

        /// <summary>For a filter: the passes one use of it costs.</summary>
        public long Passes { get; set; }

        /// <summary>The filter and mask passes drawing this element itself costs.</summary>
        public long Effect { get; set; }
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
        return Math.Max(2, numbers / 2 + 1);
    }

    [GeneratedRegex(@"[-+]?(?:\d+\.?\d*|\.\d+)(?:[eE][-+]?\d+)?")]
    private static partial Regex NumberStart();

    /// <summary>Elements and passes of a subtree with everything it references, each counted once per use.</summary>
    private sealed class Counter(List<Node> nodes, string path)
    {
        private readonly (long Elements, long Passes)?[] _done = new (long, long)?[nodes.Count];
        private readonly bool[] _busy = new bool[nodes.Count];

        public (long Elements, long Passes) Count(int index, int depth)
        {
            if (_done[index] is { } known)
                return known;
            if (_busy[index])
                throw new PictureException(path, $"has a <{nodes[index].Name}> that refers to itself through its references (line {nodes[index].Line})");
            if (depth > 4 * MaxDepth)
                throw new PictureException(path, $"has references nested more than {4 * MaxDepth} deep");
            _busy[index] = true;
            var node = nodes[index];
            long elements = 1, passes = node.Effect;
            foreach (var next in node.Children.Concat(node.Targets))
            {
                var (e, p) = Count(next, depth + 1);
                if (nodes[next].Name == "marker" && node.Targets.Contains(next))
                {
                    // A marker is drawn at every vertex.
                    e *= Vertices(node);
                    p *= Vertices(node);
                }
                // Saturate: past the limit the exact figure no longer matters.
                elements = Math.Min(elements + e, MaxElements + 1L);
                passes = Math.Min(passes + p, MaxEffectWork + 1L);
            }
            _busy[index] = false;
            _done[index] = (elements, passes);
            return (elements, passes);
        }
    }
}
