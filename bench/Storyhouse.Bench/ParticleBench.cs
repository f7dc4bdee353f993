/*
 * Setup builds one scene in a headless host and steps it until the particle systems have filled
 * up, so the benchmark times a steady population instead of a growing one. Each measured call then
 * advances that same scene by one frame, and the state carries over from call to call until
 * cleanup disposes the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Particles;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Bench;

/// <summary>
/// 5,000 live particles in five looping systems (rate 500 a second, two-second lives), with gravity, drag,
/// size and colour over their lives, updated and drawn: a headless frame.
/// </summary>
[MemoryDiagnoser]
public class ParticleBench
{
    private HeadlessHost _host = null!;
    private ParticleSystem[] _systems = [];

    [GlobalSetup]
    public void Setup()
    {
        // Created before the GameObjects, whose constructors are given no engine to belong to.
        _host = new HeadlessHost(Path.GetTempPath());
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var material = new Material { Blend = BlendMode.Additive };
        _systems = new ParticleSystem[5];
        for (var i = 0; i < _systems.Length; i++)
        {
            var go = new GameObject("Fountain " + i);
            go.Transform.Position = new Vector3(i - 2, -3, 0);
            var s = go.AddComponent<ParticleSystem>();
            // Seeds 1 to 5 are fixed, so runs are repeatable while the systems differ from one
            // another.
            s.Seed = i + 1;
            // The cap equals the steady state: 500 a second times 2 s of life is 1,000, or 5,000
            // over five systems. Raising the rate or lifetime alone would not add particles beyond
            // it.
            s.MaxParticles = 1000;
            s.StartLifetime = 2f;
            s.StartSpeed = new FloatRange(2f, 5f);
            s.StartSize = new FloatRange(0.1f, 0.3f);
            s.StartRotation = new FloatRange(0f, 360f);
            s.RotationOverLifetime = new FloatRange(-90f, 90f);
            s.StartColor = new ColorRange(Color.White, new Color(1f, 0.88f, 0.54f));
            s.GravityModifier = 0.3f;
            s.Drag = 0.2f;
            s.Emission.RateOverTime = 500f;
            s.Shape.Type = ParticleShapeType.Cone;
            // Systems 0, 2 and 4 simulate in world space, 1 and 3 in local space, so both paths
            // are timed.
            s.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            s.SizeOverLifetime = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
            s.ColorOverLifetime = new Gradient(Color.White, Color.White.WithAlpha(0f));
            go.AddComponent<ParticleSystemRenderer>().SharedMaterial = material;
            _systems[i] = s;
        }
        _host.Step(180);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame5000Particles()
    {
        _host.Engine.RunFrame(1f / 60f);
        var live = 0;
        foreach (var s in _systems)
            live += s.ParticleCount;
        // Returning the sum lets BenchmarkDotNet consume the result and shows how many particles
        // were live.
        return live;
    }
}
