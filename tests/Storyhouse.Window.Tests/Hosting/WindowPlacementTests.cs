/*
 * Checks that WindowPlacement survives a round trip through its JSON file, and that a missing or
 * damaged file loads as null. Damage must also be logged as one warning that names the file and
 * the JSON path of the fault.
 */
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Raylib;

namespace Storyhouse.Window.Tests.Hosting;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("storyhouse-placement-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_placement_reads_back_as_it_was_written()
    {
        // The folder "sub" does not exist yet, so Save has to create it.
        var file = Path.Combine(_folder, "sub", WindowPlacement.FileName);
        new WindowPlacement(720, 1280, true).Save(file);

        Assert.Equal(new WindowPlacement(720, 1280, true), WindowPlacement.Load(file));
        Assert.Null(WindowPlacement.Load(Path.Combine(_folder, "none.json")));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.tmp"));
    }

    [Theory]
    [InlineData("{ \"width\": 720", "$")]
    [InlineData("[1, 2]", "$")]
    [InlineData("{ \"width\": 0, \"height\": 900 }", "$.width")]
    [InlineData("{ \"width\": 600, \"height\": \"tall\" }", "$.height")]
    [InlineData("{ \"width\": 600, \"height\": 900, \"fullScreen\": 1 }", "$.fullScreen")]
    public void A_damaged_placement_is_reported_with_its_place_and_the_window_opens_as_usual(string text, string at)
    {
        var file = Path.Combine(_folder, WindowPlacement.FileName);
        File.WriteAllText(file, text);
        // The capture must be listening before Load runs, since the warning is written during the
        // call.
        using var log = new LogCapture();

        Assert.Null(WindowPlacement.Load(file));

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The path is "$" when the text as a whole is unusable, and names the field when a single
        // value is wrong.
        Assert.Contains($"{file}: at {at}", line.Message);
    }
}
