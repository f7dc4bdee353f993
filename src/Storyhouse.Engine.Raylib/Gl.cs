/*
 * Binds OpenGL functions at run time into static function pointer fields, next to the enum values
 * passed to them. Load asks Resolver for one lookup strategy, then sends each function name
 * through Get, which throws if the result is zero. DeviceShader calls the fields directly, and
 * ShaderLog wraps the two info log queries for it, so both need a completed Load first. The fields
 * are static, so the process holds one set of entry points at a time. Unload only lowers the
 * IsLoaded flag and leaves the old pointers in place, so code that can run after a device is gone
 * has to check the flag itself.
 */
using System.Runtime.InteropServices;

namespace Storyhouse.Engine.Raylib;

/// <summary>
/// The GL calls rlgl does not wrap, or wraps in ways that cost too much per vertex: the stencil (sprite
/// masks), a depth-stencil renderbuffer for render targets, uniform introspection, shader info logs, a
/// vertex array the whole frame's geometry is uploaded into at once, and texel rectangles uploaded straight
/// from a picture's rows. The entry points are the ones raylib's own GL loader
/// resolved (its exported glad_gl* pointers), else the platform's GL loader. Load after the window opened,
/// call on its thread only.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// The three buffer bits are a mask for Clear and may be combined with OR: all of them together
    /// give 0x4500. The other constants are plain enum values and must not be combined.
    /// </summary>
    public const uint DEPTH_BUFFER_BIT = 0x0100;
    public const uint STENCIL_BUFFER_BIT = 0x0400;
    public const uint COLOR_BUFFER_BIT = 0x4000;
    public const uint STENCIL_TEST = 0x0B90;
    public const uint ALWAYS = 0x0207;
    public const uint EQUAL = 0x0202;
    public const uint LEQUAL = 0x0203;
    public const uint KEEP = 0x1E00;
    /// <summary>
    /// INCR and DECR saturate instead of wrapping: with the 8 stencil bits of DEPTH24_STENCIL8, 255
    /// stays 255 and 0 stays 0.
    /// </summary>
    public const uint INCR = 0x1E02;
    public const uint DECR = 0x1E03;
    public const uint FRAMEBUFFER = 0x8D40;
    public const uint RENDERBUFFER = 0x8D41;
    public const uint DEPTH24_STENCIL8 = 0x88F0;
    /// <summary>
    /// Attaches one renderbuffer as depth and stencil together, which fits the packed
    /// DEPTH24_STENCIL8 format.
    /// </summary>
    public const uint DEPTH_STENCIL_ATTACHMENT = 0x821A;
    public const uint FRAMEBUFFER_COMPLETE = 0x8CD5;
    public const uint VERTEX_SHADER = 0x8B31;
    public const uint FRAGMENT_SHADER = 0x8B30;
    public const uint COMPILE_STATUS = 0x8B81;
    public const uint LINK_STATUS = 0x8B82;
    /// <summary>
    /// The length reported for this query counts the terminating zero byte; ShaderLog relies on
    /// that.
    /// </summary>
    public const uint INFO_LOG_LENGTH = 0x8B84;
    public const uint ACTIVE_UNIFORMS = 0x8B86;
    public const uint FLOAT = 0x1406;
    /// <summary>
    /// DeviceShader.ReadUniforms compares these types with &gt;=, so it depends on the vector
    /// values being consecutive and above FLOAT. FLOAT_VEC3 (0x8B51) passes the tests for y and z
    /// but not the equality test for w, so three components are kept.
    /// </summary>
    public const uint FLOAT_VEC2 = 0x8B50;
    public const uint FLOAT_VEC3 = 0x8B51;
    public const uint FLOAT_VEC4 = 0x8B52;
    public const uint INT = 0x1404;
    public const uint BOOL = 0x8B56;
    public const uint SAMPLER_2D = 0x8B5E;
    /// <summary>
    /// Texture units are numbered upwards from here, so unit 5 is selected with 0x84C5. A sampler
    /// uniform takes the bare number 5 instead, not the enum value.
    /// </summary>
    public const uint TEXTURE0 = 0x84C0;
    public const uint TEXTURE_2D = 0x0DE1;
    public const uint ARRAY_BUFFER = 0x8892;
    public const uint ELEMENT_ARRAY_BUFFER = 0x8893;
    public const uint STREAM_DRAW = 0x88E0;
    public const uint UNSIGNED_BYTE = 0x1401;
    public const uint UNSIGNED_INT = 0x1405;
    public const uint TRIANGLES = 0x0004;
    public const uint RGBA = 0x1908;
    /// <summary>
    /// Row length is counted in pixels, not bytes, and lets an upload step through a picture wider
    /// than the rectangle; 0 means the rows are as wide as the rectangle. Like the alignment below,
    /// it is context state that stays set for later uploads, raylib's included, until it is changed
    /// back.
    /// </summary>
    public const uint UNPACK_ROW_LENGTH = 0x0CF2;
    public const uint UNPACK_ALIGNMENT = 0x0CF5;

    /// <summary>
    /// These fields are null until Load has run, and calling one then crashes the process instead
    /// of raising a GL error. Each signature has to match the C prototype in parameter order and
    /// width: the values are cast from plain addresses, so neither the compiler nor the runtime can
    /// check them against the driver.
    /// </summary>
    public static delegate* unmanaged<uint, void> Enable;
    public static delegate* unmanaged<uint, void> Disable;
    public static delegate* unmanaged<uint, int, uint, void> StencilFunc;
    public static delegate* unmanaged<uint, uint, uint, void> StencilOp;
    public static delegate* unmanaged<uint, void> StencilMask;
    public static delegate* unmanaged<int, void> ClearStencil;
    public static delegate* unmanaged<uint, void> Clear;
    public static delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public static delegate* unmanaged<uint, uint, void> BindRenderbuffer;
    public static delegate* unmanaged<uint, uint, int, int, void> RenderbufferStorage;
    public static delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public static delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public static delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    public static delegate* unmanaged<uint, uint> CreateShader;
    /// <summary>
    /// Takes an array of strings and an array of their byte lengths. DeviceShader.CompileStage
    /// passes one of each, and because the length is explicit the source needs no terminating zero.
    /// </summary>
    public static delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource;
    public static delegate* unmanaged<uint, void> CompileShader;
    public static delegate* unmanaged<uint, uint, int*, void> GetShaderiv;
    public static delegate* unmanaged<uint, int, int*, byte*, void> GetShaderInfoLog;
    public static delegate* unmanaged<uint, void> DeleteShader;
    public static delegate* unmanaged<uint> CreateProgram;
    public static delegate* unmanaged<uint, uint, void> AttachShader;
    /// <summary>
    /// The name must end in a zero byte, and the binding takes effect only at the next LinkProgram.
    /// </summary>
    public static delegate* unmanaged<uint, uint, byte*, void> BindAttribLocation;
    public static delegate* unmanaged<uint, void> LinkProgram;
    public static delegate* unmanaged<uint, uint, int*, void> GetProgramiv;
    public static delegate* unmanaged<uint, int, int*, byte*, void> GetProgramInfoLog;
    public static delegate* unmanaged<uint, void> DeleteProgram;
    /// <summary>
    /// The second argument is an index below the ACTIVE_UNIFORMS count, not a location.
    /// DeviceShader.ReadUniforms therefore passes the returned name on to GetUniformLocation.
    /// </summary>
    public static delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void> GetActiveUniform;
    /// <summary>
    /// Expects a zero-terminated name and returns -1 when the program has no location for it, as
    /// for a uniform inside a block.
    /// </summary>
    public static delegate* unmanaged<uint, byte*, int> GetUniformLocation;
    /// <summary>
    /// Writes as many floats as the uniform has components, so the target needs room for four when
    /// it may be a vec4.
    /// </summary>
    public static delegate* unmanaged<uint, int, float*, void> GetUniformfv;
    public static delegate* unmanaged<uint, int, int*, void> GetUniformiv;
    public static delegate* unmanaged<uint, void> UseProgram;
    /// <summary>
    /// The Uniform setters take no program id: they write to the program in use, which is why
    /// DeviceShader.Apply enables its shader before setting anything.
    /// </summary>
    public static delegate* unmanaged<int, float, void> Uniform1f;
    public static delegate* unmanaged<int, float, float, void> Uniform2f;
    public static delegate* unmanaged<int, float, float, float, void> Uniform3f;
    public static delegate* unmanaged<int, float, float, float, float, void> Uniform4f;
    public static delegate* unmanaged<int, int, void> Uniform1i;
    /// <summary>
    /// Chooses the unit that later BindTexture calls affect. DeviceShader.Apply goes back to
    /// TEXTURE0 at its end so that following binds do not land on one of its sampler units.
    /// </summary>
    public static delegate* unmanaged<uint, void> ActiveTexture;
    public static delegate* unmanaged<uint, uint, void> BindTexture;
    public static delegate* unmanaged<int, uint*, void> GenVertexArrays;
    public static delegate* unmanaged<int, uint*, void> DeleteVertexArrays;
    /// <summary>
    /// A vertex array remembers its attribute pointers and its element buffer, so binding
    /// ELEMENT_ARRAY_BUFFER while one is bound changes that vertex array. The ARRAY_BUFFER binding
    /// itself is not part of it.
    /// </summary>
    public static delegate* unmanaged<uint, void> BindVertexArray;
    public static delegate* unmanaged<int, uint*, void> GenBuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteBuffers;
    public static delegate* unmanaged<uint, uint, void> BindBuffer;
    /// <summary>
    /// Size is in bytes. The call replaces the buffer's whole storage, and a null data pointer
    /// allocates it without filling it.
    /// </summary>
    public static delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
    /// <summary>
    /// Byte offset first, then byte size; both are nint, so the compiler does not notice when they
    /// are swapped. The range must lie inside the storage made by BufferData.
    /// </summary>
    public static delegate* unmanaged<uint, nint, nint, void*, void> BufferSubData;
    /// <summary>
    /// The byte is the normalize flag, 0 or 1. The final nint is a byte offset into the buffer
    /// bound to ARRAY_BUFFER at the time of the call, not a memory address.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, byte, int, nint, void> VertexAttribPointer;
    public static delegate* unmanaged<uint, void> EnableVertexAttribArray;
    /// <summary>
    /// The final nint is a byte offset into the bound element buffer, not an index number: with
    /// UNSIGNED_INT indices, starting at index 6 means passing 24.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, nint, void> DrawElements;
    public static delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv;
    public static delegate* unmanaged<uint, int, void> PixelStorei;
    /// <summary>
    /// The arguments are target, mip level, x, y, width, height, format, component type and pixels.
    /// How the rows are read from the pointer depends on the current PixelStorei settings.
    /// </summary>
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D;

    /// <summary>
    /// True from <see cref="Load"/> until the device that loaded the entry points is disposed: after that the
    /// window may be closed and opened again, and the old pointers must not be called (they crashed in
    /// libGLdispatch when a later window's code reached them).
    /// </summary>
    public static bool IsLoaded { get; private set; }

    /// <summary>Forgets the entry points; the next device loads them again for its context.</summary>
    public static void Unload() => IsLoaded = false;

    /// <summary>Looks the entry points up again for the current context (a window closed and opened again may move them).</summary>
    public static void Load()
    {
        IsLoaded = true;
        // One strategy is chosen here and used for all the names below.
        var resolve = Resolver();
        // The name string alone decides which function lands in a field. The compiler compares the
        // cast with the field's type but not with the name, so a new entry needs its field, cast
        // and string kept in step.
        Enable = (delegate* unmanaged<uint, void>)Get(resolve, "glEnable");
        Disable = (delegate* unmanaged<uint, void>)Get(resolve, "glDisable");
        StencilFunc = (delegate* unmanaged<uint, int, uint, void>)Get(resolve, "glStencilFunc");
        StencilOp = (delegate* unmanaged<uint, uint, uint, void>)Get(resolve, "glStencilOp");
        StencilMask = (delegate* unmanaged<uint, void>)Get(resolve, "glStencilMask");
        ClearStencil = (delegate* unmanaged<int, void>)Get(resolve, "glClearStencil");
        Clear = (delegate* unmanaged<uint, void>)Get(resolve, "glClear");
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get(resolve, "glGenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get(resolve, "glDeleteRenderbuffers");
        BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Get(resolve, "glBindRenderbuffer");
        RenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)Get(resolve, "glRenderbufferStorage");
        FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Get(resolve, "glFramebufferRenderbuffer");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get(resolve, "glDeleteFramebuffers");
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Get(resolve, "glBindFramebuffer");
        CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Get(resolve, "glCheckFramebufferStatus");
        CreateShader = (delegate* unmanaged<uint, uint>)Get(resolve, "glCreateShader");
        ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)Get(resolve, "glShaderSource");
        CompileShader = (delegate* unmanaged<uint, void>)Get(resolve, "glCompileShader");
        GetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)Get(resolve, "glGetShaderiv");
        GetShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Get(resolve, "glGetShaderInfoLog");
        DeleteShader = (delegate* unmanaged<uint, void>)Get(resolve, "glDeleteShader");
        CreateProgram = (delegate* unmanaged<uint>)Get(resolve, "glCreateProgram");
        AttachShader = (delegate* unmanaged<uint, uint, void>)Get(resolve, "glAttachShader");
        BindAttribLocation = (delegate* unmanaged<uint, uint, byte*, void>)Get(resolve, "glBindAttribLocation");
        LinkProgram = (delegate* unmanaged<uint, void>)Get(resolve, "glLinkProgram");
        GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)Get(resolve, "glGetProgramiv");
        GetProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Get(resolve, "glGetProgramInfoLog");
        DeleteProgram = (delegate* unmanaged<uint, void>)Get(resolve, "glDeleteProgram");
        GetActiveUniform = (delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void>)Get(resolve, "glGetActiveUniform");
        GetUniformLocation = (delegate* unmanaged<uint, byte*, int>)Get(resolve, "glGetUniformLocation");
        GetUniformfv = (delegate* unmanaged<uint, int, float*, void>)Get(resolve, "glGetUniformfv");
        GetUniformiv = (delegate* unmanaged<uint, int, int*, void>)Get(resolve, "glGetUniformiv");
        UseProgram = (delegate* unmanaged<uint, void>)Get(resolve, "glUseProgram");
        Uniform1f = (delegate* unmanaged<int, float, void>)Get(resolve, "glUniform1f");
        Uniform2f = (delegate* unmanaged<int, float, float, void>)Get(resolve, "glUniform2f");
        Uniform3f = (delegate* unmanaged<int, float, float, float, void>)Get(resolve, "glUniform3f");
        Uniform4f = (delegate* unmanaged<int, float, float, float, float, void>)Get(resolve, "glUniform4f");
        Uniform1i = (delegate* unmanaged<int, int, void>)Get(resolve, "glUniform1i");
        ActiveTexture = (delegate* unmanaged<uint, void>)Get(resolve, "glActiveTexture");
        BindTexture = (delegate* unmanaged<uint, uint, void>)Get(resolve, "glBindTexture");
        GenVertexArrays = (delegate* unmanaged<int, uint*, void>)Get(resolve, "glGenVertexArrays");
        DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)Get(resolve, "glDeleteVertexArrays");
        BindVertexArray = (delegate* unmanaged<uint, void>)Get(resolve, "glBindVertexArray");
        GenBuffers = (delegate* unmanaged<int, uint*, void>)Get(resolve, "glGenBuffers");
        DeleteBuffers = (delegate* unmanaged<int, uint*, void>)Get(resolve, "glDeleteBuffers");
        BindBuffer = (delegate* unmanaged<uint, uint, void>)Get(resolve, "glBindBuffer");
        BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Get(resolve, "glBufferData");
        BufferSubData = (delegate* unmanaged<uint, nint, nint, void*, void>)Get(resolve, "glBufferSubData");
        VertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, nint, void>)Get(resolve, "glVertexAttribPointer");
        EnableVertexAttribArray = (delegate* unmanaged<uint, void>)Get(resolve, "glEnableVertexAttribArray");
        DrawElements = (delegate* unmanaged<uint, int, uint, nint, void>)Get(resolve, "glDrawElements");
        UniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)Get(resolve, "glUniformMatrix4fv");
        PixelStorei = (delegate* unmanaged<uint, int, void>)Get(resolve, "glPixelStorei");
        TexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Get(resolve, "glTexSubImage2D");
    }

    /// <summary>The info log of a shader stage or program, trimmed.</summary>
    public static string ShaderLog(uint id, bool program)
    {
        // The flag must match the kind of id, because shaders and programs have separate queries
        // and GL answers the wrong one with an error instead of a log.
        int length;
        if (program)
            GetProgramiv(id, INFO_LOG_LENGTH, &length);
        else
            GetShaderiv(id, INFO_LOG_LENGTH, &length);
        // A length of 1 is only the terminating zero and 0 means there is no log, so neither is
        // worth a fetch.
        if (length <= 1)
            return "";
        var buffer = new byte[length];
        fixed (byte* p = buffer)
        {
            int written;
            if (program)
                GetProgramInfoLog(id, length, &written, p);
            else
                GetShaderInfoLog(id, length, &written, p);
            // The written count leaves out the terminating zero: for the log "bad", length is 4
            // and written is 3, so only the text is decoded. The clamp keeps the count within the
            // buffer whatever the driver reports.
            return System.Text.Encoding.UTF8.GetString(buffer, 0, Math.Clamp(written, 0, length)).Trim();
        }
    }

    private static nint Get(Func<string, nint> resolve, string name)
    {
        var p = resolve(name);
        // Failing here names the missing function at load time, instead of leaving a null pointer
        // to crash at its first use.
        return p != 0 ? p : throw new InvalidOperationException($"The GL function {name} is not available: the desktop backend needs OpenGL 3.3.");
    }

    /// <summary>
    /// Tries raylib's own pointers first, then the loader of the running platform. The library
    /// handles are not freed, because the returned delegates, and the function pointers obtained
    /// through them, need the modules to stay loaded.
    /// </summary>
    private static Func<string, nint> Resolver()
    {
        // raylib resolves every GL entry point into exported glad_gl* pointers when the window opens.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var raylib))
        {
            // One symbol stands for the whole set: zero means that the export is missing or that
            // raylib has not filled it in yet, and the platform loaders below are tried instead.
            // Once the probe succeeds there is no fallback for single names, so another missing
            // symbol ends in the exception from Get.
            var probe = ReadPointer(raylib, "glad_glStencilFunc");
            if (probe != 0)
                return name => ReadPointer(raylib, "glad_" + name);
        }
        if (OperatingSystem.IsWindows() && NativeLibrary.TryLoad("opengl32.dll", out var wgl)
            && NativeLibrary.TryGetExport(wgl, "wglGetProcAddress", out var wglGet))
        {
            // wglGetProcAddress needs a current GL context on the calling thread, one more reason
            // to load only after the window has opened.
            var get = (delegate* unmanaged<byte*, nint>)wglGet;
            return name =>
            {
                // Functions of GL 1.1 come from opengl32 itself; wglGetProcAddress knows only the newer ones.
                if (NativeLibrary.TryGetExport(wgl, name, out var direct))
                    return direct;
                // GetBytes adds no terminator, so the zero byte the C function looks for is
                // appended by hand.
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                fixed (byte* n = bytes)
                    return get(n);
            };
        }
        // The framework exports the GL functions directly, so a plain export lookup is enough and
        // no context-dependent query is needed.
        if (OperatingSystem.IsMacOS() && NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var cgl))
            return name => NativeLibrary.TryGetExport(cgl, name, out var p) ? p : 0;
        // The versioned library name is tried first, since the unversioned one is often installed
        // only with development packages.
        if ((NativeLibrary.TryLoad("libGL.so.1", out var glx) || NativeLibrary.TryLoad("libGL.so", out glx))
            && NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var glxGet))
        {
            var get = (delegate* unmanaged<byte*, nint>)glxGet;
            return name =>
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                // The name is pinned only for the duration of the lookup, which is as long as the
                // native side reads it.
                fixed (byte* n = bytes)
                    return get(n);
            };
        }
        throw new InvalidOperationException("No way to look up GL functions was found (neither raylib's loader nor the platform's).");
    }

    /// <summary>
    /// The export is a variable that holds the function's address, not the function itself, hence
    /// the extra dereference. If the variable lies at 0x1000 and contains 0x7F00, the result is
    /// 0x7F00; calling 0x1000 would run data as code. Zero means either a missing symbol or a
    /// variable that is still null.
    /// </summary>
    private static nint ReadPointer(nint library, string symbol) =>
        NativeLibrary.TryGetExport(library, symbol, out var address) ? *(nint*)address : 0;
}
