/*
 * Pairs the fragment source it is given with an optional vertex source of the same base name and
 * wraps both in a Shader. A module initializer registers the loader as a default when the
 * assembly's module is initialised, so it needs no explicit call.
 */
using System.Runtime.CompilerServices;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Rendering;

/// <summary>Loads "Shaders/Name" from Name.fs and, when present, Name.vs beside it.</summary>
internal sealed class ShaderLoader : IAssetLoader
{
    [ModuleInitializer]
    internal static void Register() => AssetLoaders.RegisterDefault(() => new ShaderLoader());

    public string Extension => Shader.FragmentExtension;

    public Type AssetType => typeof(Shader);

    public Asset Load(string file, string resourcePath, ResourceManager resources)
    {
        var fragment = File.ReadAllText(file);
        if (string.IsNullOrWhiteSpace(fragment))
            throw new ContentException(resources.Relative(file), "$", "the fragment shader is empty");
        var vertexFile = Path.ChangeExtension(file, Shader.VertexExtension);
        // A missing vertex file is no error: null goes on to the Shader.
        var vertex = File.Exists(vertexFile) ? File.ReadAllText(vertexFile) : null;
        // The match is case-sensitive, and a path outside the folder becomes the name whole.
        var name = resourcePath.StartsWith(Shader.ResourceFolder, StringComparison.Ordinal)
            ? resourcePath[Shader.ResourceFolder.Length..]
            : resourcePath;
        return new Shader(name, vertex, fragment);
    }
}
