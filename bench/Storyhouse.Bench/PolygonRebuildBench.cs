/*
 * Setup prepares eight outlines and a collider already holding the first, then the two benchmarks
 * time different depths of the same work. The rebuild cycles through the outlines on the live
 * collider, while the decomposition repeats on one outline cleaned beforehand, so cleaning is
 * outside its time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Physics;

namespace Storyhouse.Bench;

/// <summary>
/// What digging costs the physics: a polygon collider given a new 300-point jagged outline (split into convex
/// pieces and put in the world), and the decomposition alone.
/// </summary>
[MemoryDiagnoser]
public class PolygonRebuildBench
{
    private HeadlessHost _host = null!;
    private PolygonCollider2D _collider = null!;
    private List<Vector2>[] _outlines = [];
    private List<Vector2> _clean = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(Path.GetTempPath(), 0.02f);
        // The fixed seed gives the same outlines in every run.
        var rng = new Random(7);
        _outlines = new List<Vector2>[8];
        for (var k = 0; k < _outlines.Length; k++)
        {
            var pts = new List<Vector2> { new(0, -2), new(10, -2) };
            // The 298 top points run from x = 10 back to 0, closing the loop counterclockwise.
            // Heights lie between about 1 and 1.8, and every seventh drops by 1.5, to -0.5 at the
            // lowest, so the top never crosses the floor at -2.
            for (var i = 297; i >= 0; i--)
                pts.Add(new Vector2(10f * i / 297, 1f + (float)rng.NextDouble() * 0.8f - (i % 7 == 0 ? 1.5f : 0f)));
            _outlines[k] = pts;
        }
        _collider = new GameObject("Terrain").AddComponent<PolygonCollider2D>();
        _collider.SetPath(0, _outlines[0]);
        _host.Step();
        PolygonDecomposer.Clean(_outlines[0], _clean);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int RebuildOutline300()
    {
        // Advancing first means the first call sets outline 1, not the outline 0 already in place.
        _next = (_next + 1) % _outlines.Length;
        _collider.SetPath(0, _outlines[_next]);
        _host.Engine.GetSystem<PhysicsSystem2D>().SyncTransforms();
        return _collider.Fixtures.Count;
    }

    [Benchmark]
    public int DecomposeOutline300()
    {
        var pieces = new List<Vector2[]>();
        PolygonDecomposer.Decompose(_clean, [], pieces);
        return pieces.Count;
    }
}
