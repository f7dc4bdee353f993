using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Bench;

/// <summary>A frame of 2,000 objects with one behaviour each, and loading a 500-object prefab.</summary>
[MemoryDiagnoser]
public class EngineBench
{
    private HeadlessHost _host = null!;
    private string _content = "";

    public sealed class Spinner : Behaviour
    {
        public float speed = 90f;

        protected override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed * Time.DeltaTime * MathUtil.Deg2Rad);
    }

    [GlobalSetup]
    public void Setup()
    {
        _content = Path.Combine(Path.GetTempPath(), "storyhouse-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_content);
        File.WriteAllText(Path.Combine(_content, "Big.prefab"), BigPrefab(500));
        _host = new HeadlessHost(_content);
        for (var i = 0; i < 2000; i++)
            new GameObject("o" + i).AddComponent<Spinner>();
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Benchmark]
    public void Frame2000Behaviours() => _host.Engine.RunFrame(1f / 60f);

    /// <summary>Creating 5,000 objects with a behaviour and destroying them all in one frame (a big scene's unload).</summary>
    [Benchmark]
    public void CreateAndDestroy5000()
    {
        var objects = new GameObject[5000];
        for (var i = 0; i < objects.Length; i++)
            (objects[i] = new GameObject("t")).AddComponent<Spinner>();
        foreach (var go in objects)
            EngineObject.Destroy(go);
        _host.Engine.RunFrame(1f / 60f);
    }

    [Benchmark]
    public int LoadPrefab500Objects()
    {
        using var host = new HeadlessHost(_content);
        var prefab = host.Engine.Resources.Load<Prefab>("Big")!;
        return EngineObject.Instantiate(prefab).Transform.ChildCount;
    }

    private static string BigPrefab(int objects)
    {
        var sb = new StringBuilder("""{ "name": "Root", "children": [""");
        for (var i = 1; i < objects; i++)
        {
            if (i > 1)
                sb.Append(',');
            sb.Append($$"""{ "name": "n{{i}}", "position": [{{i % 10}}, {{i / 10}}], "components": [ { "type": "Spinner", "speed": {{i}} } ] }""");
        }
        return sb.Append("] }").ToString();
    }
}
