/*
 * Builds a Material from a JSON material file. Load rejects unknown keys, collects one shader and
 * blend pair per pass through ReadPass, creates the material from the first pair, adds the others
 * with AddPass, and finally copies in the property values that Section yields. The location
 * strings passed along the way let a ContentException point at the exact JSON element. Nothing is
 * kept between loads, and Register supplies the factory when the module initialises.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Materials in content (".mat"): the shader by name, how it blends, and property values by their uniform names.
/// <code>
/// { "shader": "Hidden/Water", "blend": "Alpha",
///   "floats": { "_Amplitude": 0.01 }, "colors": { "_Color": "#66AAFFCC" },
///   "vectors": { "_Center": [0.5, 0.5, 0, 0] }, "textures": { "_MaskTex": "Pictures/mask" } }
/// </code>
/// "blend" is Alpha (the default), Additive, Multiply or Premultiplied. A material of several passes lists
/// them in order instead of one "shader" and "blend":
/// <c>"passes": [ { "shader": "Hidden/BrushCut", "blend": "Multiply" }, { "shader": "Hidden/BrushEdge", "blend": "Additive" } ]</c>;
/// the property sections are shared by every pass.
/// </summary>
internal sealed class MaterialLoader : IAssetLoader
{
    public const string FileExtension = ".mat";

    /// <summary>
    /// Matching is case-sensitive, so "Floats" is refused. A new section must be listed here as
    /// well as read in Load.
    /// </summary>
    private static readonly HashSet<string> s_sections = ["shader", "blend", "passes", "floats", "colors", "vectors", "textures"];
    private static readonly HashSet<string> s_passKeys = ["shader", "blend"];

    /// <summary>
    /// The runtime runs this before other code in the module, so nothing has to call it explicitly.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => AssetLoaders.RegisterDefault(() => new MaterialLoader());

    public string Extension => FileExtension;

    public Type AssetType => typeof(Material);

    public Asset Load(string file, string resourcePath, ResourceManager resources)
    {
        var display = resources.Relative(file);
        // The elements read below are views into this document, which is disposed on return, so
        // values must be copied into the material before then.
        using var doc = PrefabParser.ParseDocument(File.ReadAllText(file), display);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(display, "$", "a material is an object naming its \"shader\"");
        // Checked before anything is built, so a misspelt section fails instead of being silently
        // ignored.
        foreach (var p in root.EnumerateObject())
        {
            if (!s_sections.Contains(p.Name))
                throw new ContentException(display, "$." + p.Name, $"unknown section; expected one of {string.Join(", ", s_sections)}");
        }
        var ctx = new ReadContext
        {
            File = display,
            ResolveAsset = (path, t, location) => resources.LoadReferenced(path, t, display, location),
        };
        var passes = new List<(string Shader, BlendMode Blend)>();
        if (root.TryGetProperty("passes", out var list))
        {
            if (root.TryGetProperty("shader", out _) || root.TryGetProperty("blend", out _))
                throw new ContentException(display, "$.passes", "a material with \"passes\" names its shaders and blends in them, not beside them");
            // An empty list is refused because passes[0] is read unconditionally below.
            if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
                throw new ContentException(display, "$.passes", "expected a list of passes, each { \"shader\": ..., \"blend\": ... }");
            var i = 0;
            foreach (var pass in list.EnumerateArray())
            {
                // The counter advances after use: the first pass is reported as "$.passes[0]", the
                // second as "$.passes[1]".
                var at = $"$.passes[{i++}]";
                if (pass.ValueKind != JsonValueKind.Object)
                    throw new ContentException(display, at, "expected { \"shader\": ..., \"blend\": ... }");
                foreach (var p in pass.EnumerateObject())
                {
                    if (!s_passKeys.Contains(p.Name))
                        throw new ContentException(display, at + "." + p.Name, "unknown key; a pass has \"shader\" and \"blend\"");
                }
                passes.Add(ReadPass(pass, at, display, ctx));
            }
        }
        else
        {
            // The root doubles as the only pass; an empty object therefore gives the default
            // shader with Alpha.
            passes.Add(ReadPass(root, "$", display, ctx));
        }
        // Pass 0 is the material itself, so the loop starts at 1 and GetPass(i) matches entry i of
        // the list.
        var material = new Material(passes[0].Shader) { Blend = passes[0].Blend };
        for (var i = 1; i < passes.Count; i++)
            material.AddPass(passes[i].Shader, passes[i].Blend);
        // Setting values once is enough: the added passes hold the same ShaderProperties object.
        foreach (var (name, e, at) in Section(root, "floats", display))
            material.SetFloat(name, (float)ValueReader.Read(e, typeof(float), at, ctx)!);
        foreach (var (name, e, at) in Section(root, "colors", display))
            material.SetColor(name, (Color)ValueReader.Read(e, typeof(Color), at, ctx)!);
        foreach (var (name, e, at) in Section(root, "vectors", display))
            material.SetVector(name, (Vector4)ValueReader.Read(e, typeof(Vector4), at, ctx)!);
        // Unlike the value types above, a null result is allowed here and handed on to SetTexture.
        foreach (var (name, e, at) in Section(root, "textures", display))
            material.SetTexture(name, (Texture?)ValueReader.Read(e, typeof(Texture2D), at, ctx));
        return material;
    }

    private static (string Shader, BlendMode Blend) ReadPass(JsonElement e, string at, string file, ReadContext ctx)
    {
        // Only a missing "shader" falls back to this; one that is blank or not a string throws.
        var shaderName = Shader.SpritesDefault;
        // "$" leads to "$.blend", and "$.passes[1]" to "$.passes[1].blend".
        var prefix = at == "$" ? "$." : at + ".";
        if (e.TryGetProperty("shader", out var s))
        {
            if (s.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(s.GetString()))
                throw new ContentException(file, prefix + "shader", "expected a shader name such as \"Sprites/Default\"");
            shaderName = s.GetString()!;
        }
        var blend = BlendMode.Alpha;
        if (e.TryGetProperty("blend", out var b))
            blend = (BlendMode)ValueReader.Read(b, typeof(BlendMode), prefix + "blend", ctx)!;
        return (shaderName, blend);
    }

    /// <summary>
    /// Runs lazily: a section of the wrong kind throws when the caller's loop starts, and a missing
    /// one yields nothing.
    /// </summary>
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
