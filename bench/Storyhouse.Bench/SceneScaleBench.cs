using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Bench;

/// <summary>
/// Loading 500 and 2,000 copies of one object, in a fresh engine each time, up to and including the first
/// frame with a physics step. A copy is what repeating an entry gives: every copy at the same place.
/// Items: a clickable thing (sprite, collider with no body) with a world-space label (canvas, image, text).
/// Rows: a list of buttons (image, button, text) on one screen canvas. Loading should grow about linearly.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class SceneScaleBench
{
    private const string Item = """
        { "name": "Item", "components": [ { "type": "SpriteRenderer" }, { "type": "BoxCollider2D", "Size": [1, 1] } ],
          "children": [ { "name": "Label", "position": [0, 0.8],
            "components": [ { "type": "RectTransform", "SizeDelta": [2, 0.5] }, { "type": "Canvas", "RenderMode": "WorldSpace" } ],
            "children": [ { "name": "Text", "components": [ { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1] }, { "type": "Image", "Color": "#FFFFFF80" }, { "type": "Text", "Value": "Sofa", "FontSize": 24 } ] } ] } ] }
        """;

    private const string Row = """
        { "name": "Row", "components": [ { "type": "RectTransform", "SizeDelta": [600, 80] }, { "type": "Image" }, { "type": "Button" } ],
          "children": [ { "name": "Label", "components": [ { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1] }, { "type": "Text", "Value": "Item", "FontSize": 36 } ] } ] }
        """;

    private string _content = "";

    [Params(500, 2000)]
    public int Copies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _content = Path.Combine(Path.GetTempPath(), "storyhouse-bench-scale-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_content, "Scenes"));
        var camera = """{ "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] }""";
        File.WriteAllText(Path.Combine(_content, "Scenes", "Items.scene"),
            $$"""{ "objects": [ {{camera}}, { "name": "Yard", "children": [ {{Repeat(Item)}} ] } ] }""");
        File.WriteAllText(Path.Combine(_content, "Items.prefab"), $$"""{ "name": "Yard", "children": [ {{Repeat(Item)}} ] }""");
        File.WriteAllText(Path.Combine(_content, "Scenes", "Rows.scene"),
            $$"""{ "objects": [ {{camera}}, { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas" }, { "type": "CanvasScaler" } ], "children": [ {{Repeat(Row)}} ] } ] }""");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_content, recursive: true);

    [Benchmark]
    public int LoadSceneOfItems() => LoadScene("Items");

    [Benchmark]
    public int LoadSceneOfRows() => LoadScene("Rows");

    [Benchmark]
    public int InstantiatePrefabOfItems()
    {
        using var host = new HeadlessHost(_content);
        var root = EngineObject.Instantiate(host.Engine.Resources.Load<Prefab>("Items")!);
        host.Step(2);
        return root.Transform.ChildCount;
    }

    private int LoadScene(string name)
    {
        using var host = new HeadlessHost(_content);
        host.Engine.Scenes.LoadScene(name);
        // The second frame holds the first fixed step: colliders enter the physics world there.
        host.Step(2);
        return host.Engine.Scenes.AllObjects(includeInactive: true).Count();
    }

    private string Repeat(string copy)
    {
        var all = new StringBuilder();
        for (var i = 0; i < Copies; i++)
            all.Append(i == 0 ? "" : ",\n").Append(copy);
        return all.ToString();
    }
}
