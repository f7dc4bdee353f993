using System.Numerics;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Particles;

/// <summary>
/// Emits and moves particles; a <see cref="ParticleSystemRenderer"/> on the same object draws them. A system
/// plays for <see cref="Duration"/> seconds after a <see cref="StartDelay"/> (again and again with
/// <see cref="Loop"/>), emitting <see cref="ParticleEmission.RateOverTime"/> per second and its bursts at
/// their times in each pass. Each particle is born from the <see cref="Shape"/> with start values picked in
/// their ranges, flies with gravity and drag, changes size and colour over its life, and dies after its
/// lifetime. The engine's <see cref="ParticleManager"/> advances it after the late updates, by game time
/// (paused with the game) or <see cref="UseUnscaledTime"/>. Play, stop, pause and clear reach the systems
/// on child objects too unless told otherwise. Random picks come from the system's own generator, seeded
/// by <see cref="Seed"/> (0: a seed the manager hands out), so a run replays exactly. Steady frames
/// allocate nothing. In content:
/// <code>
/// { "type": "ParticleSystem", "Duration": 1, "Loop": false, "StartLifetime": [0.6, 1], "StartSpeed": [2, 4],
///   "StartSize": [0.1, 0.25], "StartColor": ["#FFE08A", "#FFFFFF"], "GravityModifier": 0.3,
///   "Emission": { "RateOverTime": 0, "Bursts": [ { "Time": 0, "Count": [20, 30] } ] },
///   "Shape": { "Type": "Circle", "Radius": 0.2 },
///   "SizeOverLifetime": [[0, 1], [1, 0]], "ColorOverLifetime": { "AlphaKeys": [ { "Alpha": 1, "Time": 0.6 }, { "Alpha": 0, "Time": 1 } ] } }
/// </code>
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>World gravity at a modifier of 1, in world units per second squared.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    // Times add up frame by frame in floats: a key this close to a frame's end belongs to that frame.
    private const float Epsilon = 1e-4f;

    private Particle[] _particles = [];
    private int _count;
    private State _state = State.Stopped;
    private bool _emitting;
    private float _time;
    private float _delay;
    private bool _passStart;
    private float _rateCarry;
    private bool _played;
    private RandomGenerator? _random;
    private int _seed;

    private enum State
    {
        Stopped,
        Playing,
        Paused,
    }

    /// <summary>Seconds of one pass.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    /// <summary>Seconds from <see cref="Play"/> to the first emission.</summary>
    public FloatRange StartDelay { get; set; }

    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>World units per second (the emitter's units when simulating locally).</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; }

    public ColorRange StartColor { get; set; } = ColorRange.White;

    /// <summary>Degrees per second each particle turns.</summary>
    public FloatRange RotationOverLifetime { get; set; }

    /// <summary>
    /// Multiplies <see cref="Gravity"/>; 0 floats, 1 falls like a stone. Gravity pulls towards the world's
    /// down, in the simulation space's units: a locally simulated effect in a window (scaled to canvas
    /// units) falls as it would in the scene.
    /// </summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of its speed a particle loses per second.</summary>
    public float Drag { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public float SimulationSpeed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Starts playing whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public ParticleStopAction StopAction { get; set; }

    /// <summary>Seed of the system's random picks; 0 takes one from the engine's <see cref="ParticleManager"/>. Setting it starts the picks over.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = null;
        }
    }

    public ParticleEmission Emission { get; set; } = new();

    public ParticleShape Shape { get; set; } = new();

    /// <summary>Size factor over the particle's life (0 to 1); null keeps the start size.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Colour over the particle's life, multiplying its start colour; null keeps the start colour.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Playing: emitting, waiting to, or letting a finished pass's particles live out.</summary>
    [NotSerialized]
    public bool IsPlaying => _state == State.Playing;

    [NotSerialized]
    public bool IsPaused => _state == State.Paused;

    /// <summary>Not playing and no particle left.</summary>
    [NotSerialized]
    public bool IsStopped => _state == State.Stopped && _count == 0;

    [NotSerialized]
    public bool IsEmitting => _state == State.Playing && _emitting;

    [NotSerialized]
    public int ParticleCount => _count;

    /// <summary>Seconds into the current pass.</summary>
    [NotSerialized]
    public float Time => _time;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts (or resumes from a pause) emitting; a stopped system starts a new pass after its delay.</summary>
    public void Play(bool withChildren = true)
    {
        if (_state == State.Paused)
            _state = State.Playing;
        else if (_state == State.Stopped || !_emitting)
        {
            _state = State.Playing;
            _emitting = true;
            _time = 0f;
            _rateCarry = 0f;
            _passStart = true;
            _delay = Pick(StartDelay);
        }
        _played = true;
        if (withChildren)
            ForChildren(static s => s.Play(withChildren: false));
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        _emitting = false;
        _state = State.Stopped;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
            _count = 0;
        if (withChildren)
            ForChildren(behavior == ParticleStopBehavior.StopEmitting
                ? static s => s.Stop(withChildren: false)
                : static s => s.Stop(withChildren: false, ParticleStopBehavior.StopEmittingAndClear));
    }

    /// <summary>Freezes the particles and the pass where they are; <see cref="Play"/> goes on from there.</summary>
    public void Pause(bool withChildren = true)
    {
        if (_state == State.Playing)
            _state = State.Paused;
        if (withChildren)
            ForChildren(static s => s.Pause(withChildren: false));
    }

    /// <summary>Removes every live particle; emitting goes on if it was.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
            ForChildren(static s => s.Clear(withChildren: false));
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        Spawn(count);
        _played = true;
    }

    /// <summary>True while emitting (or waiting to) or while particles live, here or (by default) in child systems.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (IsEmitting || _count > 0)
            return true;
        if (!withChildren)
            return false;
        return AnyChildAlive(Transform);
    }

    /// <summary>Advances the system by <paramref name="delta"/> seconds (times <see cref="SimulationSpeed"/>).</summary>
    public void Simulate(float delta)
    {
        if (_state == State.Paused || !(delta > 0f))
            return;
        var step = delta * SimulationSpeed;
        Age(step);
        if (_state == State.Playing && _emitting)
        {
            var emitStep = step;
            if (_delay > 0f)
            {
                _delay -= step;
                emitStep = Math.Max(0f, -_delay);
                if (_delay <= Epsilon)
                    _delay = 0f;
            }
            if (_delay <= 0f && (emitStep > 0f || _passStart))
                EmitOver(emitStep);
        }
        if (_state == State.Playing && !_emitting && _count == 0)
            _state = State.Stopped;
        // A system with children waits for theirs too, so a burst's sparks are not cut short with their parent.
        if (_state == State.Stopped && _count == 0 && _played && !AnyChildAlive(Transform))
        {
            _played = false;
            RunStopAction();
        }
    }

    protected override void OnEnable()
    {
        GameObject.Context.GetSystem<ParticleManager>().Add(this);
        if (PlayOnAwake)
            Play(withChildren: false);
    }

    protected override void OnDisable()
    {
        GameObject.Context.FindSystem<ParticleManager>()?.Remove(this);
        _count = 0;
        _emitting = false;
        _state = State.Stopped;
        _played = false;
    }

    // ---- emission ----

    private void EmitOver(float step)
    {
        var duration = MathF.Max(Duration, 1e-3f);
        var from = _time;
        var to = _time + step;
        // A frame spanning many short passes emits the last few, not all of them.
        for (var pass = 0; pass < 8; pass++)
        {
            var end = MathF.Min(to, duration);
            if (Emission.Enabled)
            {
                _rateCarry += Emission.RateOverTime * (end - from);
                var n = (int)(_rateCarry + Epsilon);
                _rateCarry -= n;
                Spawn(n);
                foreach (var burst in Emission.Bursts)
                    FireBurst(burst, from, end, duration);
            }
            _passStart = false;
            if (to < duration - Epsilon)
            {
                _time = to;
                return;
            }
            if (!Loop)
            {
                _time = duration;
                _emitting = false;
                return;
            }
            to -= duration;
            from = 0f;
            _time = 0f;
            _passStart = true;
        }
        _time = MathF.Min(to, duration);
    }

    private void FireBurst(ParticleBurst burst, float from, float to, float duration)
    {
        var cycles = Math.Max(1, burst.Cycles);
        for (var c = 0; c < cycles; c++)
        {
            var t = burst.Time + c * Math.Max(0f, burst.Interval);
            if (t > duration + Epsilon)
                break;
            var inside = (t > from + Epsilon || (_passStart && t >= from)) && t <= to + Epsilon;
            if (!inside)
                continue;
            if (burst.Probability < 1f && Random.Value >= burst.Probability)
                continue;
            Spawn((int)MathF.Round(Pick(burst.Count)));
        }
    }

    private void Spawn(int n)
    {
        n = Math.Min(n, Math.Max(0, MaxParticles) - _count);
        if (n <= 0)
            return;
        if (_particles.Length < _count + n)
            Array.Resize(ref _particles, Math.Min(Math.Max(MaxParticles, 1), Math.Max(_count + n, Math.Max(16, _particles.Length * 2))));
        var world = SimulationSpace == ParticleSimulationSpace.World;
        var matrix = world ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var rotation = world ? Transform.Rotation : Quaternion.Identity;
        for (var i = 0; i < n; i++)
        {
            var (position, direction) = SampleShape();
            var p = new Particle
            {
                Lifetime = MathF.Max(Pick(StartLifetime), 1e-3f),
                StartSize = Pick(StartSize),
                Rotation = Pick(StartRotation),
                AngularVelocity = Pick(RotationOverLifetime),
                StartColor = StartColor.Lerp(Random.Value),
            };
            var speed = Pick(StartSpeed);
            var local = new Vector3(position, 0f);
            var dir = new Vector3(direction, 0f);
            p.Position = world ? Vector3.Transform(local, matrix) : local;
            p.Velocity = (world ? Vector3.Transform(dir, rotation) : dir) * speed;
            p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(0f) ?? 1f);
            p.Color = ColorOverLifetime is { } g ? p.StartColor * g.Evaluate(0f) : p.StartColor;
            _particles[_count++] = p;
        }
    }

    /// <summary>A birth point and unit direction in the emitter's space, from the shape.</summary>
    private (Vector2 Position, Vector2 Direction) SampleShape()
    {
        var shape = Shape;
        Vector2 position, direction;
        switch (shape.Type)
        {
            case ParticleShapeType.Point:
                position = Vector2.Zero;
                direction = Up(ArcAngle(shape.Arc));
                break;
            case ParticleShapeType.Circle:
            {
                var angle = ArcAngle(shape.Arc);
                var radius = shape.EmitFromEdge ? shape.Radius : shape.Radius * MathF.Sqrt(Random.Value);
                direction = Up(angle);
                position = direction * radius;
                break;
            }
            case ParticleShapeType.Cone:
            {
                var u = Random.Value * 2f - 1f;
                position = new Vector2(u * shape.Radius, 0f);
                // The fan opens with the place across the base; a cone without a base spreads at random.
                var t = shape.Radius > 0f ? u : Random.Value * 2f - 1f;
                direction = Up(t * shape.Angle * MathUtil.Deg2Rad);
                break;
            }
            case ParticleShapeType.Box:
                position = new Vector2((Random.Value - 0.5f) * shape.BoxSize.X, (Random.Value - 0.5f) * shape.BoxSize.Y);
                direction = Vector2.UnitY;
                break;
            default:
                position = new Vector2((Random.Value * 2f - 1f) * shape.Radius, 0f);
                direction = Vector2.UnitY;
                break;
        }
        if (shape.RandomDirection > 0f)
        {
            var random = Up(Random.Value * MathF.Tau);
            var blended = Vector2.Lerp(direction, random, Math.Clamp(shape.RandomDirection, 0f, 1f));
            direction = blended.LengthSquared() > 1e-8f ? Vector2.Normalize(blended) : random;
        }
        if (shape.Rotation != 0f)
        {
            var r = shape.Rotation * MathUtil.Deg2Rad;
            position = Turn(position, r);
            direction = Turn(direction, r);
        }
        return (position + shape.Offset, direction);
    }

    private float ArcAngle(float arc) => (Random.Value - 0.5f) * Math.Clamp(arc, 0f, 360f) * MathUtil.Deg2Rad;

    /// <summary>Up turned by <paramref name="radians"/> (positive: to the left, counter-clockwise).</summary>
    private static Vector2 Up(float radians) => new(-MathF.Sin(radians), MathF.Cos(radians));

    private static Vector2 Turn(Vector2 v, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private float Pick(FloatRange range) => range.IsConstant ? range.Min : range.Lerp(Random.Value);

    // Each system draws from a generator of its own, seeded from its Seed or from the engine's seed and its
    // creation order: a sparkle repeats with the run's seed, and adding an effect to a level does not move
    // the game's own draws (the engine's generator).
    private RandomGenerator Random => _random ??= new RandomGenerator(_seed != 0 ? _seed : GameObject.Context.GetSystem<ParticleManager>().NextSeed());

    // ---- simulation ----

    private void Age(float step)
    {
        if (_count == 0)
            return;
        var gravity = Gravity * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
        {
            var down = Vector3.TransformNormal(-Vector3.UnitY, Transform.WorldToLocalMatrix);
            gravity = down.LengthSquared() > 0f ? Vector3.Normalize(down) * gravity.Length() : Vector3.Zero;
        }
        var damping = Drag > 0f ? MathF.Max(0f, 1f - Drag * step) : 1f;
        var size = SizeOverLifetime;
        var color = ColorOverLifetime;
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += step;
            if (p.Age >= p.Lifetime)
                continue;
            p.Velocity = (p.Velocity + gravity * step) * damping;
            p.Position += p.Velocity * step;
            p.Rotation += p.AngularVelocity * step;
            var t = p.Age / p.Lifetime;
            if (size is not null)
                p.Size = p.StartSize * size.Evaluate(t);
            if (color is not null)
                p.Color = p.StartColor * color.Evaluate(t);
            _particles[kept++] = p;
        }
        _count = kept;
    }

    private void RunStopAction()
    {
        switch (StopAction)
        {
            case ParticleStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                Destroy(GameObject);
                break;
        }
    }

    // ---- children ----

    private void ForChildren(Action<ParticleSystem> action)
    {
        foreach (var child in Transform.Children.ToArray())
            ForTree(child, action);
    }

    private static void ForTree(Transform t, Action<ParticleSystem> action)
    {
        if (t.GameObject.GetComponent<ParticleSystem>() is { } system)
            action(system);
        for (var i = 0; i < t.Children.Count; i++)
            ForTree(t.Children[i], action);
    }

    private static bool AnyChildAlive(Transform t)
    {
        for (var i = 0; i < t.Children.Count; i++)
        {
            var child = t.Children[i];
            if (child.GameObject.ActiveInHierarchy && child.GameObject.GetComponent<ParticleSystem>() is { } s && s.IsAlive(withChildren: false))
                return true;
            if (AnyChildAlive(child))
                return true;
        }
        return false;
    }
}
