using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// A GLSL 330 program by name. Content shaders are files under content/Shaders: "Hidden/Water" is
/// Shaders/Hidden/Water.fs (fragment, required) and Shaders/Hidden/Water.vs (vertex, optional; the default
/// vertex stage otherwise). Built-in names have no sources: the device supplies them. The device compiles a
/// shader on first use and records a failure in <see cref="Problem"/>; draws with a missing or broken shader
/// show a magenta placeholder.
/// </summary>
public sealed class Shader : Asset
{
    public const string ResourceFolder = "Shaders/";
    public const string FragmentExtension = ".fs";
    public const string VertexExtension = ".vs";

    /// <summary>Texture times vertex colour times "_Color": sprites, lines, meshes, canvases.</summary>
    public const string SpritesDefault = "Sprites/Default";

    private static readonly string[] s_builtIn = [SpritesDefault];

    public Shader(string name, string? vertexSource, string? fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    /// <summary>Null for the default vertex stage.</summary>
    public string? VertexSource { get; }

    /// <summary>Null for built-in shaders.</summary>
    public string? FragmentSource { get; }

    public bool IsBuiltIn => FragmentSource is null && !IsMissing;

    /// <summary>No content file has this name.</summary>
    public bool IsMissing { get; private init; }

    /// <summary>Why the device could not use the shader (compile or link log), or null while it is usable.</summary>
    public string? Problem { get; private set; }

    /// <summary>False when the shader is missing or failed to compile; such shaders draw a magenta placeholder.</summary>
    public bool IsSupported => !IsMissing && Problem is null;

    /// <summary>The device's compiled program; only the device reads or writes it.</summary>
    internal object? DeviceData { get; set; }

    public static bool IsBuiltInName(string name) => Array.IndexOf(s_builtIn, name) >= 0;

    /// <summary>
    /// The shader of a name: built in, or loaded from content/Shaders. A missing one is logged once and
    /// comes back as a placeholder whose <see cref="IsSupported"/> is false, never null.
    /// </summary>
    public static Shader Find(string name)
    {
        if (string.IsNullOrEmpty(name))
            name = SpritesDefault;
        var context = EngineContext.CurrentOrNull;
        if (context is null)
            return IsBuiltInName(name) ? new Shader(name, null, null) : CreateMissing(name);

        var path = ResourceFolder + name;
        var resources = context.Resources;
        var shader = resources.Load<Shader>(path);
        if (shader is not null)
            return shader;
        if (IsBuiltInName(name))
            shader = new Shader(name, null, null);
        else
        {
            Log.Error($"Shader '{name}' not found: no {resources.Relative(Path.Combine(resources.Root, path + FragmentExtension))}; drawing a magenta placeholder");
            shader = CreateMissing(name);
        }
        // Cached under its path, so the next lookup neither searches nor logs again.
        resources.Add(path, shader);
        shader.Name = name;
        return shader;
    }

    /// <summary>For the device: the shader failed to compile or link.</summary>
    internal void ReportProblem(string problem) => Problem = problem;

    /// <summary>Called when the shader is released so the device can free its program.</summary>
    public static event Action<Shader>? Released;

    protected override void OnRelease() => Released?.Invoke(this);

    public override string ToString() => $"Shader '{Name}'";

    private static Shader CreateMissing(string name) => new(name, null, null) { IsMissing = true, Problem = "not found" };
}
