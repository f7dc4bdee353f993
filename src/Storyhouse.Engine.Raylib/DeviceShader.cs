using System.Numerics;
using System.Text;
using Raylib_cs;
using Storyhouse.Engine.Rendering;
using Material = Storyhouse.Engine.Rendering.Material;
using RlShader = Raylib_cs.Shader;

namespace Storyhouse.Engine.Raylib;

/// <summary>
/// A compiled program with its active uniforms, so material properties go to uniforms of the same name
/// with the component count the shader declares (a vec2 "_Center" takes x and y of the property).
/// </summary>
internal sealed unsafe class DeviceShader : IDisposable
{
    /// <summary>Extra samplers start here: rlgl's batch uses unit 0 and keeps 1..4 for its own samplers.</summary>
    public const int FirstSamplerUnit = 5;

    private readonly Uniform[] _uniforms;
    private object? _lastMaterial;
    private int _lastMaterialVersion = -1;
    private object? _lastBlock;
    private int _lastBlockVersion = -1;

    private DeviceShader(string name, RlShader shader, Uniform[] uniforms)
    {
        Name = name;
        Raw = shader;
        _uniforms = uniforms;
        HasTime = uniforms.Any(u => u.Name == "_Time");
        ReadsTextureSize = uniforms.Any(u => u.Name == "_MainTex_TexelSize");
    }

    public string Name { get; }

    public RlShader Raw { get; private set; }

    public uint Id => Raw.Id;

    public bool HasTime { get; }

    /// <summary>The shader reads "_MainTex_TexelSize", so a texture change must set uniforms again.</summary>
    public bool ReadsTextureSize { get; }

    /// <summary>An active uniform; <see cref="Default"/> is its value after linking (the GLSL initializer, else 0).</summary>
    public readonly record struct Uniform(string Name, int Location, uint Type, Vector4 Default);

    /// <summary>Compiles and links; null with the stage and the GL log in <paramref name="problem"/> when that fails.</summary>
    public static DeviceShader? Compile(string name, string? vertex, string fragment, out string? problem)
    {
        vertex ??= BuiltInShaders.DefaultVertex;
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        // A failed compile or link comes back as raylib's default program, not as an error.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            problem = Diagnose(vertex, fragment);
            return null;
        }
        if (shader.Locs[(int)ShaderLocationIndex.MapDiffuse] < 0)
            shader.Locs[(int)ShaderLocationIndex.MapDiffuse] = Raylib_cs.Raylib.GetShaderLocation(shader, Material.MainTexture);
        problem = null;
        return new DeviceShader(name, shader, ReadUniforms(shader.Id));
    }

    /// <summary>
    /// Sets the shader's uniforms from the material and the property block (block first). A property neither
    /// sets takes the shader's own initializer ("uniform float _Radius = 1.0;"), so one material's values never
    /// leak into the next; unset samplers sample white.
    /// </summary>
    public void Apply(Material? material, MaterialPropertyBlock? block, in FrameUniforms frame, Func<Texture, uint> textureId, bool force)
    {
        Rlgl.EnableShader(Id);
        var same = !force && !HasTime && ReferenceEquals(material, _lastMaterial) && (material?.Version ?? 0) == _lastMaterialVersion
            && ReferenceEquals(block, _lastBlock) && (block?.Version ?? 0) == _lastBlockVersion;
        _lastMaterial = material;
        _lastMaterialVersion = material?.Version ?? 0;
        _lastBlock = block;
        _lastBlockVersion = block?.Version ?? 0;
        var unit = FirstSamplerUnit;
        foreach (var u in _uniforms)
        {
            if (u.Type == Gl.SAMPLER_2D)
            {
                // Texture units are shared by every program: bind them whenever this shader is selected.
                var texture = block?.GetTexture(u.Name) ?? material?.GetTexture(u.Name);
                Gl.ActiveTexture(Gl.TEXTURE0 + (uint)unit);
                Gl.BindTexture(Gl.TEXTURE_2D, texture is null ? Rlgl.GetTextureIdDefault() : textureId(texture));
                Gl.Uniform1i(u.Location, unit);
                unit++;
                continue;
            }
            if (same && u.Name is not ("_MainTex_TexelSize" or "_ScreenParams" or "_Cutoff"))
                continue;
            var value = u.Name switch
            {
                "_Time" => new Vector4(frame.Time, 0, 0, 0),
                "_MainTex_TexelSize" => new Vector4(1f / frame.TextureWidth, 1f / frame.TextureHeight, frame.TextureWidth, frame.TextureHeight),
                "_ScreenParams" => new Vector4(frame.TargetWidth, frame.TargetHeight, 1f + 1f / frame.TargetWidth, 1f + 1f / frame.TargetHeight),
                "_Cutoff" => new Vector4(frame.Cutoff, 0, 0, 0),
                _ => Lookup(u, material, block),
            };
            Set(u, value);
        }
        Gl.ActiveTexture(Gl.TEXTURE0);
    }

    public void Dispose()
    {
        if (Raw.Id != 0 && Raw.Id != Rlgl.GetShaderIdDefault())
            Raylib_cs.Raylib.UnloadShader(Raw);
        Raw = default;
    }

    private static Vector4 Lookup(in Uniform u, Material? material, MaterialPropertyBlock? block)
    {
        var name = u.Name;
        if (block is not null)
        {
            if (block.Vectors.TryGetValue(name, out var bv))
                return bv;
            if (block.Floats.TryGetValue(name, out var bf))
                return new Vector4(bf, 0, 0, 0);
        }
        if (material is not null)
        {
            if (material.Vectors.TryGetValue(name, out var mv))
                return mv;
            if (material.Floats.TryGetValue(name, out var mf))
                return new Vector4(mf, 0, 0, 0);
        }
        return u.Default;
    }

    private static void Set(in Uniform u, Vector4 v)
    {
        switch (u.Type)
        {
            case Gl.FLOAT:
                Gl.Uniform1f(u.Location, v.X);
                break;
            case Gl.FLOAT_VEC2:
                Gl.Uniform2f(u.Location, v.X, v.Y);
                break;
            case Gl.FLOAT_VEC3:
                Gl.Uniform3f(u.Location, v.X, v.Y, v.Z);
                break;
            case Gl.FLOAT_VEC4:
                Gl.Uniform4f(u.Location, v.X, v.Y, v.Z, v.W);
                break;
            case Gl.INT or Gl.BOOL:
                Gl.Uniform1i(u.Location, (int)MathF.Round(v.X));
                break;
        }
    }

    private static readonly HashSet<string> s_engineOwned = ["mvp", "texture0", Material.MainTexture, "colDiffuse"];

    private static Uniform[] ReadUniforms(uint program)
    {
        int count;
        Gl.GetProgramiv(program, Gl.ACTIVE_UNIFORMS, &count);
        var result = new List<Uniform>();
        var buffer = stackalloc byte[256];
        var f = stackalloc float[4];
        for (uint i = 0; i < count; i++)
        {
            int length, size;
            uint type;
            Gl.GetActiveUniform(program, i, 256, &length, &size, &type, buffer);
            var name = Encoding.ASCII.GetString(buffer, length);
            var location = Gl.GetUniformLocation(program, buffer);
            if (name.EndsWith("[0]", StringComparison.Ordinal))
                name = name[..^3];
            if (location < 0 || s_engineOwned.Contains(name))
                continue;
            var initial = Vector4.Zero;
            if (type is Gl.FLOAT or Gl.FLOAT_VEC2 or Gl.FLOAT_VEC3 or Gl.FLOAT_VEC4)
            {
                Gl.GetUniformfv(program, location, f);
                initial = new Vector4(f[0], type >= Gl.FLOAT_VEC2 ? f[1] : 0, type >= Gl.FLOAT_VEC3 ? f[2] : 0, type == Gl.FLOAT_VEC4 ? f[3] : 0);
            }
            else if (type is Gl.INT or Gl.BOOL)
            {
                int n;
                Gl.GetUniformiv(program, location, &n);
                initial = new Vector4(n, 0, 0, 0);
            }
            result.Add(new Uniform(name, location, type, initial));
        }
        return result.ToArray();
    }

    /// <summary>Compiles the stages again on their own to name the one that failed, with its GL log.</summary>
    private static string Diagnose(string vertex, string fragment)
    {
        var vs = CompileStage(Gl.VERTEX_SHADER, vertex, out var vsLog);
        if (vs == 0)
            return "the vertex stage does not compile: " + vsLog;
        var fs = CompileStage(Gl.FRAGMENT_SHADER, fragment, out var fsLog);
        if (fs == 0)
        {
            Gl.DeleteShader(vs);
            return "the fragment stage does not compile: " + fsLog;
        }
        var program = Gl.CreateProgram();
        Gl.AttachShader(program, vs);
        Gl.AttachShader(program, fs);
        Gl.LinkProgram(program);
        int linked;
        Gl.GetProgramiv(program, Gl.LINK_STATUS, &linked);
        var log = Gl.ShaderLog(program, program: true);
        Gl.DeleteProgram(program);
        Gl.DeleteShader(vs);
        Gl.DeleteShader(fs);
        return linked == 0 ? "the stages do not link: " + log : "raylib refused the program (see its log above)";
    }

    private static uint CompileStage(uint stage, string source, out string log)
    {
        var id = Gl.CreateShader(stage);
        var bytes = Encoding.UTF8.GetBytes(source);
        fixed (byte* p = bytes)
        {
            var ptr = p;
            var length = bytes.Length;
            Gl.ShaderSource(id, 1, &ptr, &length);
        }
        Gl.CompileShader(id);
        int ok;
        Gl.GetShaderiv(id, Gl.COMPILE_STATUS, &ok);
        log = Gl.ShaderLog(id, program: false);
        if (ok != 0)
            return id;
        Gl.DeleteShader(id);
        return 0;
    }
}

/// <summary>Values the device supplies to every shader of a draw.</summary>
internal readonly record struct FrameUniforms(float Time, int TextureWidth, int TextureHeight, int TargetWidth, int TargetHeight, float Cutoff);
