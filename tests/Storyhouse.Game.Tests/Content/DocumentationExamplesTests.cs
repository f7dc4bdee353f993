using System.Text.RegularExpressions;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Hosting;
using Storyhouse.Game.Core;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Content;

/// <summary>
/// Every example in docs/content-format.md is a fixture: each fenced block that starts with a "file:"
/// comment is written into a content folder of its own, and the folder must validate without a fault.
/// </summary>
public sealed partial class DocumentationExamplesTests
{
    [GeneratedRegex(@"```\w*\n(?://|<!--)\s*file:\s*(?<file>\S+)(?:\s*-->)?\n(?<body>.*?)```", RegexOptions.Singleline)]
    private static partial Regex ExampleBlock();

    [Fact]
    public void Every_example_of_the_content_format_loads_without_a_fault()
    {
        _ = GameAssembly.Assembly;
        var doc = Path.Combine(ContentLocator.FindRepositoryRoot()!, "docs", "content-format.md");
        var examples = ExampleBlock().Matches(File.ReadAllText(doc)).ToList();
        Assert.True(examples.Count >= 8, $"expected the documented examples, found {examples.Count}");

        using var content = new TestContent();
        foreach (var example in examples)
            content.Write(example.Groups["file"].Value, example.Groups["body"].Value);

        var faults = ContentValidator.Validate(content.Root);
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }
}
