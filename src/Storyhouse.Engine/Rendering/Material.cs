using System.Numerics;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// A shader by name with property values (floats, vectors, colours, textures). "_MainTex" is the texture a
/// draw samples when the draw itself names none (<see cref="DrawState.Texture"/>: a sprite's picture); "_Color"
/// tints. The device binds every property to the shader uniform of the same name (see content/Shaders/README.md).
/// </summary>
public sealed class Material : Asset
{
    public const string MainTexture = "_MainTex";
    public const string ColorProperty = "_Color";
    public const string DefaultShader = "Sprites/Default";

    private readonly Dictionary<string, float> _floats = [];
    private readonly Dictionary<string, Vector4> _vectors = [];
    private readonly Dictionary<string, Texture> _textures = [];

    private Shader? _shader;

    public Material(string shaderName = DefaultShader)
    {
        ShaderName = string.IsNullOrEmpty(shaderName) ? DefaultShader : shaderName;
    }

    public Material(Shader shader)
        : this(shader.Name)
    {
        _shader = shader;
    }

    public Material(Material source)
        : this(source.ShaderName)
    {
        foreach (var (k, v) in source._floats)
            _floats[k] = v;
        foreach (var (k, v) in source._vectors)
            _vectors[k] = v;
        foreach (var (k, v) in source._textures)
            _textures[k] = v;
        Name = source.Name;
        _shader = source._shader;
    }

    public string ShaderName { get; set; }

    /// <summary>The shader named by <see cref="ShaderName"/>, looked up on first use (<see cref="Rendering.Shader.Find"/>).</summary>
    public Shader Shader
    {
        get
        {
            if (_shader is null || _shader.Name != ShaderName)
                _shader = Shader.Find(ShaderName);
            return _shader;
        }
        set
        {
            _shader = value ?? throw new ArgumentNullException(nameof(value));
            ShaderName = value.Name;
            Version++;
        }
    }

    /// <summary>Bumped by every property change, so devices can cache uniform uploads.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public IReadOnlyDictionary<string, Texture> Textures => _textures;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetColor(string name, Color value) => SetVector(name, new Vector4(value.R, value.G, value.B, value.A));

    public Color GetColor(string name) => _vectors.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.White;

    public void SetTexture(string name, Texture? value)
    {
        if (value is null)
            _textures.Remove(name);
        else
            _textures[name] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTex
    {
        get => GetTexture(MainTexture);
        set => SetTexture(MainTexture, value);
    }

    public override IEnumerable<Asset> Dependencies => _shader is null ? _textures.Values : [.. _textures.Values, _shader];
}
