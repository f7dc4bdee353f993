using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Materials in content (".mat"): the shader by name and property values by their uniform names.
/// <code>
/// { "shader": "Hidden/Water",
///   "floats": { "_Amplitude": 0.01 }, "colors": { "_Color": "#66AAFFCC" },
///   "vectors": { "_Center": [0.5, 0.5, 0, 0] }, "textures": { "_MaskTex": "Pictures/mask" } }
/// </code>
/// </summary>
internal sealed class MaterialLoader : IAssetLoader
{
    public const string FileExtension = ".mat";

    private static readonly HashSet<string> s_sections = ["shader", "floats", "colors", "vectors", "textures"];

    [ModuleInitializer]
    internal static void Register() => AssetLoaders.RegisterDefault(() => new MaterialLoader());

    public string Extension => FileExtension;

    public Type AssetType => typeof(Material);

    public Asset Load(string file, string resourcePath, ResourceManager resources)
    {
        var display = resources.Relative(file);
        using var doc = PrefabParser.ParseDocument(File.ReadAllText(file), display);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(display, "$", "a material is an object naming its \"shader\"");
        foreach (var p in root.EnumerateObject())
        {
            if (!s_sections.Contains(p.Name))
                throw new ContentException(display, "$." + p.Name, $"unknown section; expected one of {string.Join(", ", s_sections)}");
        }
        var shaderName = Shader.SpritesDefault;
        if (root.TryGetProperty("shader", out var s))
        {
            if (s.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(s.GetString()))
                throw new ContentException(display, "$.shader", "expected a shader name such as \"Sprites/Default\"");
            shaderName = s.GetString()!;
        }
        var material = new Material(shaderName);
        var ctx = new ReadContext
        {
            File = display,
            ResolveAsset = (path, t, location) => resources.LoadReferenced(path, t, display, location),
        };
        foreach (var (name, e, at) in Section(root, "floats", display))
            material.SetFloat(name, (float)ValueReader.Read(e, typeof(float), at, ctx)!);
        foreach (var (name, e, at) in Section(root, "colors", display))
            material.SetColor(name, (Color)ValueReader.Read(e, typeof(Color), at, ctx)!);
        foreach (var (name, e, at) in Section(root, "vectors", display))
            material.SetVector(name, (Vector4)ValueReader.Read(e, typeof(Vector4), at, ctx)!);
        foreach (var (name, e, at) in Section(root, "textures", display))
            material.SetTexture(name, (Texture?)ValueReader.Read(e, typeof(Texture2D), at, ctx));
        return material;
    }

    private static IEnumerable<(string Name, JsonElement Value, string Location)> Section(JsonElement root, string section, string file)
    {
        if (!root.TryGetProperty(section, out var e))
            yield break;
        if (e.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, "$." + section, "expected an object of property names and values");
        foreach (var p in e.EnumerateObject())
            yield return (p.Name, p.Value, $"$.{section}.{p.Name}");
    }
}
