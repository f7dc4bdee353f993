/*
 * Checks emission, playback, shapes, simulation space and drawing of particle systems by stepping
 * a headless host and reading counts, particles or the last frame's draw commands. The System
 * helper returns a quiet system that emits nothing until a test gives it a rate or a burst, or
 * calls Emit. Expected counts follow from the frame length: a rate of 10 a second gives one
 * particle a frame. Tests that only count use a lifetime of 100 s, so that no particle dies on the
 * way.
 */
using System.Numerics;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Particles;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Particles;

/// <summary>Particle systems on a fixed clock of 0.1 s a frame, every random pick seeded.</summary>
public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(contentRoot: Path.GetTempPath(), frameDelta: 0.1f);

    public ParticleSystemTests()
    {
        // The drawing tests read the commands of the last frame, and these need a camera looking
        // at the plane z = 0.
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A stopped system (no play on awake) with no rate, to be set up by the test.</summary>
    private static ParticleSystem System(string name = "Sparkle", Transform? parent = null)
    {
        var go = new GameObject(name);
        // The object stays inactive while the component is added and set up, so the system cannot
        // start by itself before PlayOnAwake is off.
        go.SetActive(false);
        if (parent is not null)
            go.Transform.SetParent(parent, worldPositionStays: false);
        var system = go.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Emission.RateOverTime = 0f;
        system.StartSpeed = 0f;
        go.SetActive(true);
        return system;
    }

    [Fact]
    public void A_burst_emits_its_count_at_once_and_each_particle_dies_after_its_lifetime()
    {
        var system = System();
        // Falls between two frames on purpose, so the frame in which the particles vanish does not
        // hang on rounding.
        system.StartLifetime = 0.35f;
        system.Emission.Bursts.Add(new ParticleBurst { Time = 0f, Count = 25f });
        system.Loop = false;
        system.Duration = 1f;
        system.Play();

        var counts = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            _host.Step();
            counts.Add(system.ParticleCount);
        }

        // Born at age 0, seen at 0, 0.1, 0.2, 0.3, gone at 0.4.
        Assert.Equal([25, 25, 25, 25, 0, 0], counts);
        Assert.True(system.IsAlive()); // still emitting until its one pass is over
        // Twelve frames in all, which takes the system past its one-second pass; the particles
        // were gone long before.
        _host.Step(6);
        Assert.False(system.IsAlive());
        Assert.True(system.IsStopped);
    }

    [Fact]
    public void A_rate_emits_evenly_bursts_repeat_by_cycle_and_pass_and_max_particles_caps_them()
    {
        var system = System();
        system.StartLifetime = 100f;
        system.Emission.RateOverTime = 10f;
        system.Play();
        // Ten frames make one second, so a rate of 10 gives exactly 10.
        _host.Step(10);
        Assert.Equal(10, system.ParticleCount);

        var bursts = System("Bursts");
        bursts.StartLifetime = 100f;
        bursts.Duration = 1f;
        // Each pass fires 3 at 0.5 s and 3 more at 0.7 s. The total therefore rises in frames 5
        // and 7, and again in frames 15 and 17 when the one-second pass repeats.
        bursts.Emission.Bursts.Add(new ParticleBurst { Time = 0.5f, Count = 3f, Cycles = 2, Interval = 0.2f });
        bursts.Play();
        var counts = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            _host.Step();
            counts.Add(bursts.ParticleCount);
        }
        Assert.Equal([0, 0, 0, 0, 3, 3, 6, 6, 6, 6, 6, 6, 6, 6, 9, 9, 12, 12, 12, 12], counts);

        bursts.MaxParticles = 10;
        bursts.Clear();
        // Emit ignores the bursts and the rate but not the limit: 25 are asked for and 10 are
        // made.
        bursts.Emit(25);
        Assert.Equal(10, bursts.ParticleCount);
    }

    [Fact]
    public void The_same_seed_replays_the_same_particles_and_another_seed_does_not()
    {
        // Builds a new system on every call and sets the seed before Play. Speed and place on the
        // circle are both random, so positions after three frames show whether the picks were the
        // same.
        Vector3[] Run(int seed)
        {
            var s = System("Seeded " + seed);
            s.Seed = seed;
            s.StartSpeed = new FloatRange(1f, 3f);
            s.Shape.Type = ParticleShapeType.Circle;
            s.Emission.Bursts.Add(new ParticleBurst { Count = 8f });
            s.Play();
            _host.Step(3);
            return s.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        // The first system is still in the scene while the second runs, so equal results also mean
        // that one does not disturb the other's random picks.
        Assert.Equal(Run(42), Run(42));
        Assert.NotEqual(Run(42), Run(7));
    }

    [Fact]
    public void A_start_delay_holds_the_first_emission_and_pause_stop_and_clear_do_what_they_say()
    {
        var system = System();
        system.StartLifetime = 100f;
        system.StartDelay = 0.3f;
        system.Emission.RateOverTime = 10f;
        system.Play();
        // Three frames use up the delay of 0.3 s; the next two then emit one particle each.
        _host.Step(3);
        Assert.Equal(0, system.ParticleCount);
        _host.Step(2);
        Assert.Equal(2, system.ParticleCount);

        system.Pause();
        _host.Step(5);
        Assert.Equal(2, system.ParticleCount);
        Assert.True(system.IsPaused);
        // Play after a pause carries on where the system stood: one frame adds one particle, and
        // the start delay is not waited for again.
        system.Play();
        _host.Step();
        Assert.Equal(3, system.ParticleCount);

        // Stopping ends emission only. The three particles live on and keep the system alive until
        // Clear removes them.
        system.Stop();
        _host.Step(3);
        Assert.Equal(3, system.ParticleCount);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsAlive());
        system.Clear();
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void Game_time_stops_a_system_with_the_game_and_unscaled_time_does_not()
    {
        var game = System("Game");
        var real = System("Real");
        foreach (var s in new[] { game, real })
        {
            s.StartLifetime = 100f;
            s.Emission.RateOverTime = 10f;
            s.Play();
        }
        real.UseUnscaledTime = true;
        _host.Engine.Time.TimeScale = 0f;
        // Five frames of 0.1 s at 10 a second give 5 on the unscaled clock and none on game time,
        // which stands still.
        _host.Step(5);
        Assert.Equal(0, game.ParticleCount);
        Assert.Equal(5, real.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_child_systems_and_a_finished_system_can_destroy_its_object()
    {
        var parent = System("Confetti");
        var child = System("Sparks", parent.Transform);
        parent.Loop = child.Loop = false;
        parent.Duration = child.Duration = 0.2f;
        child.StartLifetime = 0.5f;
        child.Emission.Bursts.Add(new ParticleBurst { Count = 4f });
        parent.StopAction = ParticleStopAction.Destroy;

        parent.Play();
        Assert.True(child.IsPlaying);
        // After 0.3 s both passes of 0.2 s are over. The parent has no particles of its own, but
        // the child's four live for 0.5 s, so the answer depends on whether children are counted.
        _host.Step(3);
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive());

        // At 0.8 s the child's particles are dead too, and the parent's stop action has removed
        // its object.
        _host.Step(5);
        Assert.False(parent.IsAlive());
        Assert.True(parent.GameObject.IsDestroyed);
    }

    [Fact]
    public void Shapes_place_and_aim_their_particles_and_gravity_pulls_them_down()
    {
        var circle = System("Circle");
        circle.Shape = new ParticleShape { Type = ParticleShapeType.Circle, Radius = 2f };
        // No frame runs between Emit and the checks, so these are the positions and velocities at
        // birth. The limits carry a little slack for rounding.
        circle.Emit(200);
        Assert.All(circle.Particles.ToArray(), p => Assert.InRange(p.Position.Length(), 0f, 2.0001f));

        var cone = System("Cone");
        cone.StartSpeed = 1f;
        cone.Shape = new ParticleShape { Type = ParticleShapeType.Cone, Radius = 0f, Angle = 20f };
        cone.Emit(200);
        // The cone opens upwards and the speed is 1, so a direction within 20 degrees of the axis
        // has a Y of at least cos 20°, about 0.94.
        Assert.All(cone.Particles.ToArray(), p => Assert.True(p.Velocity.Y >= MathF.Cos(20.001f * MathUtil.Deg2Rad)));

        var edge = System("Edge");
        // Half a turn points the edge downwards: a speed of 2 becomes a Y velocity of -2, while
        // the line still reaches 1.5 to either side.
        edge.Shape = new ParticleShape { Type = ParticleShapeType.Edge, Radius = 1.5f, Rotation = 180f };
        edge.StartSpeed = 2f;
        edge.Emit(50);
        Assert.All(edge.Particles.ToArray(), p => Assert.True(MathF.Abs(p.Position.Y) < 1e-4f && MathF.Abs(p.Position.X) <= 1.5001f && p.Velocity.Y < -1.99f));

        var box = System("Box");
        box.Shape = new ParticleShape { Type = ParticleShapeType.Box, BoxSize = new Vector2(4, 1) };
        box.GravityModifier = 1f;
        box.StartLifetime = 10f;
        box.Emit(50);
        // A size of 4 by 1 is centred on the emitter, hence the limits of 2 and 0.5.
        Assert.All(box.Particles.ToArray(), p => Assert.True(MathF.Abs(p.Position.X) <= 2f && MathF.Abs(p.Position.Y) <= 0.5f));
        _host.Step(5);
        // The start speed is zero, so five frames of gravity alone give -9.81 × 0.5 = -4.905.
        Assert.All(box.Particles.ToArray(), p => Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 3));
    }

    [Fact]
    public void Local_particles_move_with_their_emitter_and_world_particles_stay_where_they_were_born()
    {
        var local = System("Local");
        var world = System("World");
        world.SimulationSpace = ParticleSimulationSpace.World;
        foreach (var s in new[] { local, world })
        {
            s.StartLifetime = 10f;
            s.Shape.Type = ParticleShapeType.Point;
            s.Emit(1);
        }
        // Moved after the particles were born at the origin: the local one has to follow to x = 3,
        // the world one has to stay at 0.
        local.Transform.Position = world.Transform.Position = new Vector3(3, 0, 0);
        _host.Step();
        var draws = _host.LastFrame.Commands;
        // Averages the corners of the single quad drawn for a renderer, which gives the particle's
        // centre. It reads the draws variable at the time of the call, not a copy from when it was
        // declared.
        Vector2 CentreOf(Renderer r)
        {
            var vertices = Rendering.RenderTestScene.UsedVertices(_host.LastFrame, draws.Single(c => c.Source == r));
            return vertices.Aggregate(Vector2.Zero, (sum, v) => sum + new Vector2(v.Position.X, v.Position.Y)) / vertices.Length;
        }
        local.GameObject.AddComponent<ParticleSystemRenderer>();
        world.GameObject.AddComponent<ParticleSystemRenderer>();
        _host.Step();
        // The commands taken earlier date from before the renderers were added, so the variable
        // must be refreshed before CentreOf looks them up.
        draws = _host.LastFrame.Commands;
        Assert.Equal(3f, CentreOf(local.GetComponent<ParticleSystemRenderer>()!).X, 3);
        Assert.Equal(0f, CentreOf(world.GetComponent<ParticleSystemRenderer>()!).X, 3);
    }

    [Fact]
    public void The_renderer_draws_a_quad_per_particle_sized_and_coloured_over_its_life_with_its_materials_blend()
    {
        var system = System();
        system.StartLifetime = 1f;
        system.StartSize = 2f;
        system.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        system.ColorOverLifetime = new Gradient(Color.White, Color.White.WithAlpha(0f));
        system.Emit(3);
        var renderer = system.GameObject.AddComponent<ParticleSystemRenderer>();
        renderer.SharedMaterial = new Material { Blend = BlendMode.Additive };
        renderer.SortingOrder = 7;

        _host.Step(5); // half their life
        var draw = Assert.Single(_host.LastFrame.Commands, c => c.Source == renderer);
        // Three particles at six indices, two triangles, for each quad.
        Assert.Equal(18, draw.IndexCount);
        Assert.Equal(BlendMode.Additive, draw.State.Blend);
        var quad = Rendering.RenderTestScene.UsedVertices(_host.LastFrame, draw).Take(4).ToArray();
        // Halfway through life the size curve is at 0.5, so a start size of 2 is drawn 1 wide.
        Assert.Equal(1f, quad.Max(v => v.Position.X) - quad.Min(v => v.Position.X), 3);
        // Alpha is also at half, about 127.5 of 255; the range leaves room for rounding.
        Assert.InRange(quad[0].Color.A, 126, 129);

        var material = Assert.Single(renderer.Materials);
        Assert.NotSame(material, new Material { Blend = BlendMode.Additive });
        // Reading the list again must give the same instance, not a fresh one on each access.
        Assert.Same(material, renderer.Materials[0]);
    }
}
