using System.Numerics;
using BenchmarkDotNet.Attributes;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Physics;

namespace Storyhouse.Bench;

/// <summary>
/// One fixed physics step with 500 dynamic boxes resting on a floor (100 columns, 5 high), after they settled.
/// Awake keeps them from sleeping, the cost of a pile that is still being disturbed; Asleep is the usual calm
/// state, where the world only checks its bodies.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private HeadlessHost _host = null!;
    private PhysicsSystem2D _system = null!;

    [Params(true, false)]
    public bool Awake { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(Path.GetTempPath(), 0.02f);
        _system = _host.Engine.GetSystem<PhysicsSystem2D>();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(50f, -0.5f, 0f);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(110f, 1f);
        for (var i = 0; i < 500; i++)
        {
            var go = new GameObject("Crate");
            go.Transform.Position = new Vector3(i % 100, 0.45f + (i / 100) * 0.95f, 0f);
            go.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f, 0.9f);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.Body.SleepingAllowed = !Awake;
        }
        _host.StepSeconds(5f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FixedStep() => _system.Step(0.02f);
}
