/*
 * Feeds JSON with half of a surrogate pair to prefabs, assets, scenes, the validator and
 * JsonUtility, and expects a ContentException or a reported fault that names where the bad string
 * stands. ContentFixture supplies the folder and host. The bad text is written as an escape, so
 * the files themselves are plain ASCII and the fault appears only when a string is decoded.
 */
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Serialization;

namespace Storyhouse.Engine.Tests.Content;

/// <summary>Strings JSON can spell but .NET cannot hold (a lone surrogate escape) are content faults at their place.</summary>
public sealed class ContentTextTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// TYPE is a placeholder inside a graph that is otherwise complete. The scene case splices this
    /// text in, and the test swaps the placeholder for the escape before writing the file.
    /// </summary>
    private const string Graph = """
        { "type": "GraphOwner", "graph": { "blackboard": [ { "name": "x", "type": "TYPE" } ], "nodes": [ { "type": "FinishNode" } ] } }
        """;

    /// <summary>
    /// The last argument is the JSON path expected in the fault. A bad property name is placed at
    /// the object that holds it, hence "$.components[0]" with nothing after it.
    /// </summary>
    [Theory]
    [InlineData("Bad.prefab", """{ "name": "\ud800" }""", "$.name")]
    [InlineData("Bad.prefab", """{ "name": "A", "tag": "x\udc00y" }""", "$.tag")]
    [InlineData("Bad.prefab", """{ "name": "A", "layer": "\ud800" }""", "$.layer")]
    [InlineData("Bad.prefab", """{ "name": "A", "components": [ { "type": "\ud800" } ] }""", "$.components[0].type")]
    [InlineData("Bad.prefab", """{ "name": "A", "components": [ { "type": "Probe", "entry": "Data/\ud800" } ] }""", "$.components[0].entry")]
    [InlineData("Bad.prefab", """{ "name": "A", "components": [ { "type": "Probe", "mood": "\ud800" } ] }""", "$.components[0].mood")]
    [InlineData("Bad.prefab", """{ "name": "A", "components": [ { "type": "Probe", "speed": "\ud800" } ] }""", "$.components[0].speed")]
    [InlineData("Bad.prefab", """{ "name": "A", "components": [ { "type": "Probe", "tint": "#\ud800" } ] }""", "$.components[0].tint")]
    [InlineData("Bad.prefab", """{ "name": "A", "components": [ { "type": "Probe", "title": "ok", "\ud800": 1 } ] }""", "$.components[0]")]
    [InlineData("Bad.prefab", """{ "name": "A", "children": [ { "prefab": "\udfff" } ] }""", "$.children[0].prefab")]
    [InlineData("Bad.prefab", """{ "name": "A", "components": [ { "type": "Probe", "target": "\ud800" } ] }""", "$.components[0].target")]
    [InlineData("Bad.asset", """{ "type": "\ud800" }""", "$.type")]
    [InlineData("Bad.asset", """{ "type": "CatalogueEntry", "tags": ["a", "\ud800"] }""", "$.tags[1]")]
    [InlineData("Scenes/Bad.scene", $$"""{ "objects": [ { "name": "S", "components": [ {{Graph}} ] } ] }""", "$.objects[0].components[0].graph.blackboard[0].type")]
    public void A_lone_surrogate_is_a_content_fault_at_its_place(string file, string text, string location)
    {
        // The doubled backslash puts the six characters of the escape into the file, not a
        // surrogate. Texts without the placeholder are written unchanged.
        _content.Write(file, text.Replace("TYPE", "\\ud800", StringComparison.Ordinal));
        var resources = _content.Host.Engine.Resources;
        // Resources are asked for without the extension, so "Bad.prefab" is loaded as "Bad"; the
        // scene is loaded by its bare name instead.
        var path = file[..file.LastIndexOf('.')];
        // Loading and instantiating share one lambda, so a prefab may report its fault at either
        // stage.
        var e = Assert.Throws<ContentException>(() =>
        {
            if (file.EndsWith(".scene", StringComparison.Ordinal))
                _content.Host.Engine.Scenes.LoadScene("Bad");
            else if (file.EndsWith(".asset", StringComparison.Ordinal))
                resources.Load<DataAsset>(path);
            else
                EngineObject.Instantiate(resources.Load<Prefab>(path)!);
        });
        Assert.EndsWith(file, e.File);
        Assert.Equal(location, e.Location);
        Assert.Contains("surrogate", e.Reason);
    }

    [Fact]
    public void The_validator_names_the_place_of_a_lone_surrogate()
    {
        _content.Write("Bad.prefab", """{ "name": "A", "children": [ { "name": "B", "tag": "\ud83d" } ] }""");
        // The validator reads the folder directly and returns faults instead of throwing; one bad
        // string must give exactly one fault.
        var fault = Assert.Single(ContentValidator.Validate(_content.Root));
        Assert.Equal("$.children[0].tag", fault.Location);
    }

    [Fact]
    public void A_record_with_a_lone_surrogate_is_refused_with_its_place()
    {
        // "save" is the caller's name for the text and takes the place of a file name in the
        // fault.
        var e = Assert.Throws<ContentException>(() => JsonUtility.FromJson<Waypoint>("""{ "label": "\udbff" }""", "save"));
        Assert.Equal(("save", "$.label"), (e.File, e.Location));
        // A .NET string can hold the surrogate itself rather than its escape.
        var raw = Assert.Throws<ContentException>(() => JsonUtility.FromJson<Waypoint>("{ \"label\": \"\ud800\" }", "save"));
        // Only the name is checked here; the location is left open for a surrogate that is in the
        // text itself.
        Assert.Equal("save", raw.File);
    }
}
