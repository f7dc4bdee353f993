using Storyhouse.Game.Core;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Game.Tests.Content;

public sealed class ContentValidationTests
{
    private static string ContentFolder =>
        Path.Combine(ContentLocator.FindRepositoryRoot() ?? throw new InvalidOperationException("run from the source tree"), "content");

    [Fact]
    public void Every_file_under_content_loads_without_a_fault()
    {
        _ = GameAssembly.Assembly;
        var faults = Storyhouse.Game.Tools.GameContentValidator.Validate(ContentFolder);
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void The_validate_command_reports_each_fault_and_exits_non_zero()
    {
        var folder = Path.Combine(Path.GetTempPath(), "storyhouse-validate-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "Scenes"));
            File.WriteAllText(Path.Combine(folder, "Scenes", "Broken.scene"), """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""");
            File.WriteAllText(Path.Combine(folder, "Bad.json"), "{ nope");
            File.WriteAllText(Path.Combine(folder, "Fine.prefab"), """{ "name": "Fine" }""");

            var error = new StringWriter();
            var code = Storyhouse.Program.Run(["validate", folder], new StringWriter(), error);
            Assert.Equal(1, code);
            var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.Contains(lines, l => l.Contains("Broken.scene: at $.objects[0].components[0].type: unknown component type 'Nope'"));
            Assert.Contains(lines, l => l.Contains("Bad.json: at line 1") && l.Contains("not valid JSON"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
