/*
 * Writes a temporary content folder holding small SVG pictures, an atlas and a generated skeleton,
 * loads it into a headless engine and times the animation. Setup must write the files before the
 * host loads them, and it leaves the figures in a looping animation that both benchmarks keep
 * advancing, so successive calls meet different poses. One benchmark drives the figures through
 * the engine's frame, the other calls them directly through the shared array. Cleanup disposes the
 * host, then removes the folder.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Skeletons;

namespace Storyhouse.Bench;

/// <summary>
/// 20 animated figures of 40 bones and 30 slots (28 pictures and 2 weighted meshes), each playing a loop
/// that keys every bone with eased curves, fades a colour and swaps an attachment, and mixing into it:
/// the whole frame, and the posing and meshing alone.
/// </summary>
[MemoryDiagnoser]
public class SkeletonBench
{
    public const int Figures = 20;
    public const int Bones = 40;
    public const int Slots = 30;

    private HeadlessHost _host = null!;
    private string _content = "";
    private SkeletonAnimation[] _figures = [];

    [GlobalSetup]
    public void Setup()
    {
        _content = Path.Combine(Path.GetTempPath(), "storyhouse-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_content, "Parts"));
        for (var i = 0; i < 4; i++)
            File.WriteAllText(Path.Combine(_content, "Parts", $"p{i}.svg"),
                $"""<svg xmlns="http://www.w3.org/2000/svg" width="{40 + 10 * i}" height="30"><rect width="{40 + 10 * i}" height="30" fill="#F28B82"/></svg>""");
        File.WriteAllText(Path.Combine(_content, "Parts", "Parts.atlas"), """{ "regions": [ "Parts/" ] }""");
        File.WriteAllText(Path.Combine(_content, "Bench.skel"), Skeleton());
        _host = new HeadlessHost(_content);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var data = _host.Engine.Resources.Load<SkeletonData>("Bench")!;
        _figures = new SkeletonAnimation[Figures];
        for (var i = 0; i < Figures; i++)
        {
            var go = new GameObject("Figure " + i);
            // Lays the figures out five to a row, one unit apart: figure 7 lands at (0, -1).
            go.Transform.Position = new Vector3(i % 5 - 2, i / 5 - 2, 0);
            var figure = go.AddComponent<SkeletonAnimation>();
            figure.SkeletonData = data;
            // A first animation gives "dance" something to mix from over its 0.3 s; without it
            // there would be no earlier pose to blend.
            figure.AnimationState!.SetAnimation(0, "still", true);
            figure.AnimationState.SetAnimation(0, "dance", true, 0.3f);
            // Speeds run from 1.00 to 1.19, so the figures drift out of phase instead of sharing
            // one pose.
            figure.AnimationState.TimeScale = 1f + i * 0.01f;
            _figures[i] = figure;
        }
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>A whole headless frame: animation, posing, meshing and the draw list.</summary>
    [Benchmark]
    public void Frame20Figures() => _host.Engine.RunFrame(1f / 60f);

    /// <summary>Advancing, posing and meshing the 20 figures, without the rest of the frame.</summary>
    [Benchmark]
    public int PoseAndMesh20Figures()
    {
        // Summing and returning the vertex counts gives the benchmark a result that depends on the
        // meshing.
        var vertices = 0;
        foreach (var figure in _figures)
        {
            figure.Advance(1f / 60f);
            figure.BuildMesh(figure.Skeleton!);
            vertices += figure.MeshVertexCount;
        }
        return vertices;
    }

    /// <summary>
    /// Generates the skeleton JSON. Names tie its sections together: slots refer to bones and
    /// attachments, and the animations to bones, slots and attachments, so a renamed entry must
    /// change in each place.
    /// </summary>
    private static string Skeleton()
    {
        var inv = CultureInfo.InvariantCulture;
        var json = new StringBuilder();
        json.Append("""{ "scale": 0.01, "atlases": [ "Parts/Parts" ], "bones": [ { "name": "b0" }""");
        for (var i = 1; i < Bones; i++)
        {
            // A tree: five limbs of chained bones from the root.
            var parent = i <= 5 ? 0 : i - 5;
            // Bone 7, for example, hangs from b2 at [15, 8], turned by 49 degrees.
            json.Append(inv, $$""", { "name": "b{{i}}", "parent": "b{{parent}}", "position": [{{10 + i % 3 * 5}}, {{i % 5 * 4}}], "rotation": {{i * 7 % 360}} }""");
        }
        // Slot i sits on bone i + 10, so s29 takes b39, the last one; raising Slots alone would
        // name bones that don't exist.
        json.Append("""], "slots": [""");
        for (var i = 0; i < Slots; i++)
            json.Append(inv, $$"""{{(i > 0 ? ", " : "")}}{ "name": "s{{i}}", "bone": "b{{i + 10}}", "attachment": "{{(i < 2 ? "m" : "a")}}{{i}}" }""");
        json.Append("""], "skins": { "default": {""");
        for (var i = 0; i < Slots; i++)
        {
            // The first two slots get a six-point strip whose left end follows bone i + 10, whose
            // right end follows that bone's child i + 15, and whose middle points are split
            // evenly, so it bends at the joint.
            json.Append(inv, $$"""{{(i > 0 ? ", " : "")}}"s{{i}}": {""");
            if (i < 2)
                json.Append(inv, $$""" "m{{i}}": { "type": "mesh", "region": "p{{i % 4}}", "points": [[0, 0], [20, 0], [40, 0], [40, 30], [20, 30], [0, 30]], "triangles": [0, 1, 4, 0, 4, 5, 1, 2, 3, 1, 3, 4], "weights": [[["b{{i + 10}}", 1]], [["b{{i + 10}}", 0.5], ["b{{i + 15}}", 0.5]], [["b{{i + 15}}", 1]], [["b{{i + 15}}", 1]], [["b{{i + 10}}", 0.5], ["b{{i + 15}}", 0.5]], [["b{{i + 10}}", 1]]] } }""");
            else
                json.Append(inv, $$""" "a{{i}}": { "region": "p{{i % 4}}", "position": [12, 0], "rotation": {{i * 11}} }, "alt{{i}}": { "region": "p{{(i + 1) % 4}}" } }""");
        }
        json.Append("""} }, "animations": { "still": { "bones": { "b1": { "rotate": [[0, 0]] } } }, "dance": { "duration": 2, "bones": {""");
        for (var i = 0; i < Bones; i++)
        {
            // Rotation starts and ends at 0 so the loop closes without a jump; b3 goes 0, 13, -8,
            // 8, 0. Every fourth bone also moves and scales.
            json.Append(inv, $$"""{{(i > 0 ? ", " : "")}}"b{{i}}": { "rotate": [[0, 0, "easeInOut"], [0.5, {{10 + i}}, "easeInOut"], [1, -{{5 + i}}, "easeInOut"], [1.5, 8, [0.3, 0, 0.6, 1]], [2, 0]]""");
            if (i % 4 == 0)
                json.Append(""", "translate": [[0, 0, 0], [1, 5, 3], [2, 0, 0]], "scale": [[0, 1, 1], [1, 1.1, 0.9], [2, 1, 1]]""");
            json.Append(" }");
        }
        // Uses s5 and s6 because they hold pictures; a6 shows p2 and alt6 shows p3, so the swap
        // really changes the region.
        json.Append("""}, "slots": { "s5": { "color": [[0, "#FFFFFF"], [1, "#FFFFFF80"], [2, "#FFFFFF"]] }, "s6": { "attachment": [[0, "a6"], [1, "alt6"]] } },""");
        json.Append(""" "drawOrder": [[0.5, { "s3": 4 }], [1.5]] } } }""");
        return json.ToString();
    }
}
