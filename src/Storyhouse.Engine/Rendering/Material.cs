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

    private readonly ShaderProperties _properties = new();

    private Shader? _shader;
    private int _shaderVersion;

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
        _properties.CopyFrom(source._properties);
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
            _shaderVersion++;
        }
    }

    /// <summary>Bumped by every property change (and a shader change), so devices can cache uniform uploads.</summary>
    public int Version => _properties.Version + _shaderVersion;

    public ShaderProperties Properties => _properties;

    public IReadOnlyDictionary<string, float> Floats => _properties.Floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => _properties.Vectors;

    public IReadOnlyDictionary<string, Texture> Textures => _properties.Textures;

    public void SetFloat(string name, float value) => _properties.SetFloat(name, value);

    public float GetFloat(string name, float fallback = 0f) => _properties.GetFloat(name, fallback);

    public void SetVector(string name, Vector4 value) => _properties.SetVector(name, value);

    public Vector4 GetVector(string name) => _properties.GetVector(name);

    public void SetColor(string name, Color value) => _properties.SetColor(name, value);

    public Color GetColor(string name) => _properties.GetColor(name);

    public void SetTexture(string name, Texture? value) => _properties.SetTexture(name, value);

    public Texture? GetTexture(string name) => _properties.GetTexture(name);

    public bool HasProperty(string name) => _properties.HasProperty(name);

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

    public override IEnumerable<Asset> Dependencies => _shader is null ? _properties.Textures.Values : [.. _properties.Textures.Values, _shader];
}
