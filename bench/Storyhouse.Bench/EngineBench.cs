using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Bench;

/// <summary>
/// A frame of 2,000 objects with one behaviour each, against the floor for that work: the same rotation
/// done by 2,000 plain objects through a virtual call each (what any engine's update loop costs at least);
/// and creating, destroying and loading objects.
/// </summary>
[MemoryDiagnoser]
public class EngineBench
{
    private HeadlessHost _host = null!;
    private string _content = "";
    private PlainBehaviour[] _plain = [];
    private HeadlessHost _empty = null!;

    public sealed class Spinner : Behaviour
    {
        public float speed = 90f;

        protected override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed * Time.DeltaTime * MathUtil.Deg2Rad);
    }

    /// <summary>The floor: an object with a rotation it keeps normalised and a version it bumps, as a transform does.</summary>
    public sealed class PlainTransform
    {
        private Quaternion _rotation = Quaternion.Identity;

        public int Version;

        public Quaternion Rotation
        {
            get => _rotation;
            set
            {
                _rotation = Quaternion.Normalize(value);
                Version++;
            }
        }
    }

    public abstract class PlainBehaviour
    {
        public abstract void Update(float delta);
    }

    public sealed class PlainSpinner : PlainBehaviour
    {
        public readonly PlainTransform Transform = new();
        public float speed = 90f;

        public override void Update(float delta) => Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed * delta * MathUtil.Deg2Rad);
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
        _empty = new HeadlessHost(_content);
        _empty.Step(10);
        _host.Engine.MakeCurrent();
        _plain = new PlainBehaviour[2000];
        for (var i = 0; i < _plain.Length; i++)
            _plain[i] = new PlainSpinner();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Benchmark]
    public void Frame2000Behaviours() => _host.Engine.RunFrame(1f / 60f);

    /// <summary>What a frame costs before any behaviour: the systems' phases of an empty scene.</summary>
    [Benchmark]
    public void FrameWithoutBehaviours()
    {
        _empty.Engine.RunFrame(1f / 60f);
        _host.Engine.MakeCurrent();
    }

    [Benchmark(Baseline = true)]
    public void VirtualCallLoop2000()
    {
        var plain = _plain;
        for (var i = 0; i < plain.Length; i++)
            plain[i].Update(1f / 60f);
    }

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
