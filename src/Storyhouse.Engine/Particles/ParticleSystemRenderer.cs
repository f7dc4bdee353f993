using System.Numerics;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Particles;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as quads with its material (the
/// material's blend: alpha, additive, ...), sorted by sorting layer and order like every renderer, oldest
/// particle first. The picture is <see cref="Sprite"/>, else the material's "_MainTex". Sizes follow the
/// emitter's scale. <see cref="Materials"/> are the renderer's own material copies, which a mask may set
/// "_ClipRect" and "_UseClipRect" on (the "Particles/Default" shader clips to them).
/// In content: <c>{ "type": "ParticleSystemRenderer", "SharedMaterial": "Particles/Materials/Sparkle", "SortingOrder": 5 }</c>.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? _system;
    private int[] _indices = [];
    private Material[] _materials = [];

    public ParticleRenderMode RenderMode { get; set; }

    /// <summary>Stretched: length in particle sizes.</summary>
    public float LengthScale { get; set; } = 1f;

    /// <summary>Stretched: extra length per unit of speed.</summary>
    public float VelocityScale { get; set; } = 0.1f;

    /// <summary>The picture of every particle; null samples the material's "_MainTex" whole.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>This renderer's own materials (made on first use), for settings that must not reach other renderers.</summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            if (_materials.Length != 1 || !ReferenceEquals(_materials[0], SharedMaterial))
                _materials = [Material];
            return _materials;
        }
    }

    public override (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var system = System;
            if (system is null || system.ParticleCount == 0)
                return base.Bounds;
            var local = system.SimulationSpace == ParticleSimulationSpace.Local;
            var m = Transform.LocalToWorldMatrix;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in system.Particles)
            {
                var c = local ? Vector3.Transform(p.Position, m) : p.Position;
                min = Vector3.Min(min, c - new Vector3(p.Size));
                max = Vector3.Max(max, c + new Vector3(p.Size));
            }
            return (min, max);
        }
    }

    private ParticleSystem? System => _system is { IsDestroyed: false } ? _system : _system = GetComponent<ParticleSystem>();

    public override void Render(in RenderContext context)
    {
        var system = System;
        if (system is null || system.ParticleCount == 0)
            return;
        var particles = system.Particles;
        var n = particles.Length;
        EnsureIndices(n);
        var list = context.List;
        var vertices = list.AddVertices(n * 4, out var start);
        var local = system.SimulationSpace == ParticleSimulationSpace.Local;
        var m = Transform.LocalToWorldMatrix;
        var scale = Transform.LossyScale;
        var sx = MathF.Abs(scale.X);
        var sy = MathF.Abs(scale.Y);
        Vector2 uv0, uv1;
        if (Sprite is { } sprite)
            (uv0, uv1) = sprite.Uv;
        else
            (uv0, uv1) = (Vector2.Zero, Vector2.One);
        var stretched = RenderMode == ParticleRenderMode.Stretched;
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref particles[i];
            var color = Rgba32.From(p.Color);
            Vector2 ax, ay;
            if (stretched && p.Velocity.LengthSquared() > 1e-10f)
            {
                var dir = Vector2.Normalize(new Vector2(p.Velocity.X, p.Velocity.Y));
                var length = p.Size * LengthScale + p.Velocity.Length() * VelocityScale;
                ay = dir * (length / 2f);
                ax = new Vector2(dir.Y, -dir.X) * (p.Size / 2f);
            }
            else
            {
                var (sin, cos) = MathF.SinCos(p.Rotation * Core.MathUtil.Deg2Rad);
                var h = p.Size / 2f;
                ax = new Vector2(cos, sin) * h;
                ay = new Vector2(-sin, cos) * h;
            }
            var o = i * 4;
            if (local)
            {
                var c = new Vector2(p.Position.X, p.Position.Y);
                vertices[o] = new Vertex(Vector3.Transform(new Vector3(c - ax - ay, p.Position.Z), m), new Vector2(uv0.X, uv1.Y), color);
                vertices[o + 1] = new Vertex(Vector3.Transform(new Vector3(c + ax - ay, p.Position.Z), m), uv1, color);
                vertices[o + 2] = new Vertex(Vector3.Transform(new Vector3(c + ax + ay, p.Position.Z), m), new Vector2(uv1.X, uv0.Y), color);
                vertices[o + 3] = new Vertex(Vector3.Transform(new Vector3(c - ax + ay, p.Position.Z), m), uv0, color);
            }
            else
            {
                ax = new Vector2(ax.X * sx, ax.Y * sy);
                ay = new Vector2(ay.X * sx, ay.Y * sy);
                var c = p.Position;
                vertices[o] = new Vertex(c + new Vector3(-ax - ay, 0f), new Vector2(uv0.X, uv1.Y), color);
                vertices[o + 1] = new Vertex(c + new Vector3(ax - ay, 0f), uv1, color);
                vertices[o + 2] = new Vertex(c + new Vector3(ax + ay, 0f), new Vector2(uv1.X, uv0.Y), color);
                vertices[o + 3] = new Vertex(c + new Vector3(-ax + ay, 0f), uv0, color);
            }
        }
        var state = DrawState.For(MainTextureOr(Sprite?.Texture), SharedMaterial);
        state.Properties = PropertyBlock;
        list.DrawIndexed(state, start, n * 4, _indices.AsSpan(0, n * 6), this);
    }

    private void EnsureIndices(int quads)
    {
        if (_indices.Length >= quads * 6)
            return;
        var capacity = Math.Max(quads, Math.Max(64, _indices.Length / 3));
        _indices = new int[capacity * 6];
        for (var q = 0; q < capacity; q++)
        {
            var i = q * 6;
            var v = q * 4;
            _indices[i] = v;
            _indices[i + 1] = v + 1;
            _indices[i + 2] = v + 2;
            _indices[i + 3] = v;
            _indices[i + 4] = v + 2;
            _indices[i + 5] = v + 3;
        }
    }
}
