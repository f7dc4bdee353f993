/*
 * Keeps shader inputs in three dictionaries, one per kind of value, and counts changes to them.
 * The setters, Clear and CopyFrom each raise the counter after changing the dictionaries, and the
 * read-only views show the live contents. A name is unique only within its kind, so the same name
 * can hold a float and a vector at once.
 */
using System.Numerics;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Named shader inputs: floats, vectors (colours are vectors) and textures. Materials keep one set; property
/// blocks lay another over a renderer's material without copying it. <see cref="Version"/> moves with every
/// change so devices can cache uniform uploads.
/// </summary>
public class ShaderProperties
{
    private readonly Dictionary<string, float> _floats = [];
    private readonly Dictionary<string, Vector4> _vectors = [];
    private readonly Dictionary<string, Texture> _textures = [];

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public IReadOnlyDictionary<string, Texture> Textures => _textures;

    public bool IsEmpty => _floats.Count == 0 && _vectors.Count == 0 && _textures.Count == 0;

    /// <summary>
    /// Rises even when a setter stores the value already there. It counts this object's changes
    /// alone, so equal numbers on two sets do not mean equal contents.
    /// </summary>
    public int Version { get; private set; }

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

    /// <summary>
    /// A missing colour reads as white, whereas GetVector gives zero for the same missing name.
    /// </summary>
    public Color GetColor(string name) => _vectors.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.White;

    public void SetTexture(string name, Texture? value)
    {
        // Null removes the entry, so the dictionary never holds a null texture.
        if (value is null)
            _textures.Remove(name);
        else
            _textures[name] = value;
        Version++;
    }

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void Clear()
    {
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
        Version++;
    }

    /// <summary>Replaces every value with the other set's.</summary>
    public void CopyFrom(ShaderProperties other)
    {
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
        foreach (var (k, v) in other._floats)
            _floats[k] = v;
        foreach (var (k, v) in other._vectors)
            _vectors[k] = v;
        foreach (var (k, v) in other._textures)
            _textures[k] = v;
        // Moves this set's own counter on by one instead of taking the other's, which might equal
        // a number already seen here.
        Version++;
    }
}
