using System.Numerics;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// A shader by name with property values (floats, vectors, colours, textures). "_MainTex" is the texture a
/// draw samples when the draw itself names none (<see cref="DrawState.Texture"/>: a sprite's picture); "_Color"
/// tints. The device binds every property to the shader uniform of the same name (see content/Shaders/README.md).
/// <see cref="Blend"/> says how draws with the material mix with what is there. A brush drawn several times
/// with different programs keeps one material per pass (<see cref="GetPass"/>): every pass shares the
/// material's property values, so setting "_ScaleOffset" once reaches all of them. Renderers draw pass 0.
/// </summary>
public sealed class Material : Asset
{
    public const string MainTexture = "_MainTex";
    public const string ColorProperty = "_Color";
    public const string DefaultShader = "Sprites/Default";

    private readonly ShaderProperties _properties;
    private readonly List<Material> _passes = [];

    private Shader? _shader;
    private int _shaderVersion;

    public Material(string shaderName = DefaultShader)
        : this(shaderName, new ShaderProperties())
    {
    }

    private Material(string shaderName, ShaderProperties properties)
    {
        ShaderName = string.IsNullOrEmpty(shaderName) ? DefaultShader : shaderName;
        _properties = properties;
    }

    public Material(Shader shader)
        : this(shader.Name)
    {
        _shader = shader;
    }

    /// <summary>A copy with its own property values (and passes sharing them).</summary>
    public Material(Material source)
        : this(source.ShaderName)
    {
        _properties.CopyFrom(source._properties);
        Name = source.Name;
        _shader = source._shader;
        Blend = source.Blend;
        foreach (var pass in source._passes)
            _passes.Add(new Material(pass.ShaderName, _properties) { Name = pass.Name, Blend = pass.Blend, _shader = pass._shader });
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

    /// <summary>How draws mix with the target: straight alpha, additive, multiply or premultiplied alpha.</summary>
    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>Passes: 1, or more for a material made of several programs drawn in turn.</summary>
    public int PassCount => 1 + _passes.Count;

    /// <summary>Pass <paramref name="index"/>: 0 is this material itself; the others share its property values.</summary>
    public Material GetPass(int index)
    {
        if (index == 0)
            return this;
        if ((uint)(index - 1) >= (uint)_passes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"material '{Name}' has {PassCount} passes");
        return _passes[index - 1];
    }

    /// <summary>Adds a pass drawn with another shader and blend over the same property values.</summary>
    public Material AddPass(string shaderName, BlendMode blend = BlendMode.Alpha)
    {
        var pass = new Material(shaderName, _properties) { Name = $"{Name} pass {PassCount}", Blend = blend };
        _passes.Add(pass);
        return pass;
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

    public override IEnumerable<Asset> Dependencies
    {
        get
        {
            foreach (var t in _properties.Textures.Values)
                yield return t;
            if (_shader is not null)
                yield return _shader;
            foreach (var pass in _passes)
            {
                if (pass._shader is not null)
                    yield return pass._shader;
            }
        }
    }
}
