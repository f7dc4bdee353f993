using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Rendering;
using BlendMode = Storyhouse.Engine.Rendering.BlendMode;
using Color = Storyhouse.Engine.Rendering.Color;
using Material = Storyhouse.Engine.Rendering.Material;
using RL = Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;
using Shader = Storyhouse.Engine.Rendering.Shader;
using Texture2D = Storyhouse.Engine.Rendering.Texture2D;

namespace Storyhouse.Engine.Raylib;

/// <summary>
/// Draws the engine's draw lists through raylib's GL context. Cameras and overlays draw into a canvas render
/// target of the game's screen size (1080 x 1920), or into a camera's render texture; the host letterboxes
/// the canvas into the window. The frame's geometry goes to the GPU in one vertex array; consecutive commands
/// with equal state are one draw call. Sprite masks use the GL stencil of the device's own render targets
/// (rlgl has no stencil API). Camera image effects copy the camera's image through each effect material in
/// turn between two scratch targets, the last copy into the pass's target. Small textures drawn with the
/// default sprite shader are drawn from shared texture pages (<see cref="TexturePages"/>), plain colour
/// from their white corner, so a scene of many small pictures in mixed order takes few draw calls. Every
/// call belongs to the thread that opened the window.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    private const int Triangles = 4; // RL_TRIANGLES

    private static readonly Rgba32 s_magenta = Placeholders.Magenta;

    private readonly int _thread;
    private readonly ConcurrentQueue<object> _released = new();
    private readonly Dictionary<Shader, DeviceShader> _shaders = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Shader> _failedShaders = new(ReferenceEqualityComparer.Instance);
    private readonly List<DeviceTexture> _textures = [];
    private readonly List<GlTarget> _renderTextures = [];
    private readonly Dictionary<(int W, int H, int Slot), GlTarget> _scratch = [];
    private readonly DeviceShader _default;
    private DeviceShader? _mask;
    private DeviceShader? _placeholder;
    private readonly RlTexture _checker;
    private readonly Func<Texture, uint> _textureId; // made once: a method group makes a delegate at every use
    // The frame's geometry as the GPU gets it: each draw's vertices in draw order, their texture
    // coordinates changed where the draw needs it, and indices counting from there.
    private Vertex[] _stagingVertices = new Vertex[4096];
    private int[] _stagingIndices = new int[6144];
    private readonly TexturePages _texturePages = new();
    private (int Start, int Count)[] _ranges = [];
    // The GL texture each draw samples when it was moved onto a page; 0 for its own texture.
    private uint[] _pageTextures = [];
    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private int _runStart;
    private int _runCount;
    private Matrix4x4 _viewProjection;
    private GlTarget? _bound;
    private DrawState _state;
    private bool _hasState;
    private DeviceShader? _shader;
    private uint _texture0;
    private bool _texture0IsPage;
    private bool _magenta;
    private bool _disposed;

    /// <param name="canvasWidth">The game's screen width in pixels (the engine's ScreenInfo).</param>
    /// <param name="canvasHeight">The game's screen height in pixels.</param>
    public RaylibGraphicsDevice(int canvasWidth = 1080, int canvasHeight = 1920)
    {
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The graphics device needs an open window: call InitWindow first, on this thread.");
        _thread = Environment.CurrentManagedThreadId;
        if (sizeof(Vertex) != 24)
            throw new InvalidOperationException($"Vertex is {sizeof(Vertex)} bytes; the vertex array expects 24.");
        Gl.Load();
        _textureId = TextureId;
        _default = DeviceShader.Compile(Shader.SpritesDefault, null, BuiltInShaders.SpritesDefault, out var problem)
            ?? throw new InvalidOperationException("The built-in sprite shader does not compile: " + problem);

        CreateVertexArray();
        _checker = RaylibPixels.LoadTexture(Placeholders.CheckerPixels());
        RL.SetTextureFilter(_checker, TextureFilter.Point);
        Canvas = GlTarget.Create(canvasWidth, canvasHeight);
        RL.SetTextureFilter(Canvas.Color, TextureFilter.Bilinear);
        ClearTarget(Canvas, Color.Black);
        Texture.Released += OnTextureReleased;
        Shader.Released += OnShaderReleased;
    }

    public int CanvasWidth => Canvas.Width;

    public int CanvasHeight => Canvas.Height;

    public int FramesRendered { get; private set; }

    /// <summary>State changes in the last frame (draws whose shader, blending or other state differ).</summary>
    public int StateChanges { get; private set; }

    /// <summary>Draw calls sent to the GPU in the last frame: runs of equal state and texture count once.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Whether small pictures and plain colour draw from texture pages (off: each from its own texture, to compare).</summary>
    internal bool UseTexturePages { get; set; } = true;

    internal GlTarget Canvas { get; }

    public void Render(DrawList frame)
    {
        CheckThread();
        FreeReleased();
        StateChanges = 0;
        DrawCalls = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // 2D: mirrored sprites and authored meshes may wind either way
        try
        {
            UploadChangedTextures(frame);
            ClearTarget(Canvas, Color.Black);
            UploadGeometry(frame);
            for (var p = 0; p < frame.Passes.Count; p++)
            {
                try
                {
                    DrawPass(frame, frame.Passes[p]);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"Drawing pass {p} ({(frame.Passes[p].Camera is { } c ? "camera '" + c.Name + "'" : "overlay")})");
                    if (_bound is not null)
                        EndTarget();
                }
            }
        }
        finally
        {
            ResetGlState();
            Rlgl.EnableBackfaceCulling();
        }
        FramesRendered++;
    }

    public PixelImage? CaptureLastFrame()
    {
        CheckThread();
        Rlgl.DrawRenderBatchActive();
        return RaylibPixels.ReadRenderTexture(Canvas.AsRenderTexture);
    }

    public PixelImage? ReadRenderTexture(RenderTexture texture)
    {
        CheckThread();
        if (texture.DeviceData is not GlTarget target || !_renderTextures.Contains(target))
            return null;
        Rlgl.DrawRenderBatchActive();
        return RaylibPixels.ReadRenderTexture(target.AsRenderTexture);
    }

    /// <summary>Compiles the shader now if it has not been, so a failure is known before the first draw.</summary>
    public bool Supports(Shader shader)
    {
        CheckThread();
        ArgumentNullException.ThrowIfNull(shader);
        if (shader.IsBuiltIn)
            return true;
        if (!shader.IsSupported)
            return false;
        return ShaderFor(new Material(shader)) is not null;
    }

    /// <summary>Draws the canvas letterboxed into the window; call between BeginDrawing and EndDrawing.</summary>
    public void DrawCanvasToWindow(int windowWidth, int windowHeight)
    {
        CheckThread();
        var box = Letterbox.Fit(Canvas.Width, Canvas.Height, windowWidth, windowHeight);
        // Render targets are stored bottom row first: a negative source height turns them upright.
        RL.DrawTexturePro(Canvas.Color, new Rectangle(0, 0, Canvas.Width, -Canvas.Height),
            new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Gl.Unload();
        Texture.Released -= OnTextureReleased;
        Shader.Released -= OnShaderReleased;
        if (Environment.CurrentManagedThreadId != _thread || !RL.IsWindowReady())
            return; // the context is gone or not ours: GL objects die with it
        foreach (var t in _textures)
            t.Free();
        _textures.Clear();
        _texturePages.Dispose();
        foreach (var t in _renderTextures)
            t.Dispose();
        _renderTextures.Clear();
        foreach (var t in _scratch.Values)
            t.Dispose();
        _scratch.Clear();
        foreach (var s in _shaders.Values)
            s.Dispose();
        _shaders.Clear();
        _default.Dispose();
        _mask?.Dispose();
        _placeholder?.Dispose();
        var (vao, vbo, ebo) = (_vao, _vbo, _ebo);
        Gl.DeleteVertexArrays(1, &vao);
        Gl.DeleteBuffers(1, &vbo);
        Gl.DeleteBuffers(1, &ebo);
        RL.UnloadTexture(_checker);
        Canvas.Dispose();
    }

    // ---- passes ----

    private void DrawPass(DrawList frame, RenderPass pass)
    {
        var destination = pass.Target is null ? Canvas : TargetOf(pass.Target);
        var effects = pass.Effects;
        var drawInto = destination;
        if (effects.Count > 0)
        {
            drawInto = Scratch(destination.Width, destination.Height, 0);
            // Without a clear the camera draws over what is there, and its effects see that too.
            if (pass.ClearColor is null)
                Copy(destination, drawInto, pass.Viewport, frame.Time);
        }

        BeginTarget(drawInto, pass.Viewport, pass.ViewProjection);
        ClearViewport(pass.Viewport, pass.ClearColor, pass.ClearStencil);
        var end = pass.FirstCommand + pass.CommandCount;
        var commands = frame.Commands;
        _runCount = 0;
        for (var i = pass.FirstCommand; i < end; i++)
        {
            var command = commands[i];
            var pageTexture = _pageTextures[i];
            if (!_hasState || !command.State.Matches(_state))
            {
                if (_hasState && OnlyTextureDiffers(command.State))
                {
                    // Pictures on the same page are the same texture to the GPU: the run goes on.
                    var id = pageTexture != 0 ? pageTexture : TextureOf(command.State.Texture ?? command.State.Material?.MainTex).Id;
                    if (id != _texture0)
                    {
                        FlushRun();
                        _texture0 = id;
                    }
                    _state = command.State;
                }
                else
                {
                    FlushRun();
                    Bind(command.State, frame.Time, pageTexture);
                }
            }
            else if (pageTexture != 0 && pageTexture != _texture0)
            {
                FlushRun();
                _texture0 = pageTexture;
            }
            else if (pageTexture == 0 && _texture0IsPage)
            {
                // Same state, but the last draw came from a page and this one from its own texture.
                FlushRun();
                (_texture0, _, _, _) = TextureOf(command.State.Texture ?? command.State.Material?.MainTex);
            }
            _texture0IsPage = pageTexture != 0;
            var (start, count) = _ranges[i];
            if (_runCount > 0 && start == _runStart + _runCount)
                _runCount += count;
            else
            {
                FlushRun();
                (_runStart, _runCount) = (start, count);
            }
        }
        FlushRun();
        EndTarget();

        if (effects.Count == 0)
            return;
        var source = drawInto;
        for (var e = 0; e < effects.Count; e++)
        {
            var output = e == effects.Count - 1 ? destination : Scratch(destination.Width, destination.Height, (e + 1) % 2);
            Blit(effects[e], source, output, pass.Viewport, frame.Time);
            source = output;
        }
    }

    private void BeginTarget(GlTarget target, RectInt viewport, Matrix4x4 viewProjection)
    {
        RL.BeginTextureMode(target.AsRenderTexture);
        _bound = target;
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        // The engine's matrices are row-vector System.Numerics ones (clip = v * M); raylib's Matrix holds the
        // column-vector form (clip = M * v) field by field, so it takes the transpose.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        _viewProjection = viewProjection;
        _hasState = false;
        _shader = null;
    }

    private void EndTarget()
    {
        Rlgl.DrawRenderBatchActive();
        ResetGlState();
        RL.EndTextureMode();
        _bound = null;
        _hasState = false;
    }

    private void ClearViewport(RectInt viewport, Color? color, bool stencil)
    {
        if (color is null && !stencil)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        var mask = 0u;
        if (color is { } c)
        {
            Rlgl.ClearColor(c.R8, c.G8, c.B8, c.A8);
            mask |= Gl.COLOR_BUFFER_BIT;
        }
        if (stencil)
        {
            Gl.StencilMask(0xFF);
            Gl.ClearStencil(0);
            mask |= Gl.STENCIL_BUFFER_BIT;
        }
        Gl.Clear(mask);
        Rlgl.DisableScissorTest();
    }

    /// <summary>Clears a whole target outside any pass, then rebinds the pass being drawn, if any.</summary>
    private void ClearTarget(GlTarget target, Color color)
    {
        Rlgl.DrawRenderBatchActive();
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, target.Framebuffer);
        Rlgl.DisableScissorTest();
        Rlgl.ColorMask(true, true, true, true);
        Gl.StencilMask(0xFF);
        Gl.ClearStencil(0);
        Rlgl.ClearColor(color.R8, color.G8, color.B8, color.A8);
        Gl.Clear(Gl.COLOR_BUFFER_BIT | Gl.STENCIL_BUFFER_BIT | Gl.DEPTH_BUFFER_BIT);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, _bound?.Framebuffer ?? 0);
        _hasState = false;
    }

    // ---- state ----

    // pageTexture: the texture page the draw samples, or 0 for its own texture.
    private void Bind(in DrawState state, float time, uint pageTexture = 0)
    {
        Rlgl.DrawRenderBatchActive();
        StateChanges++;
        var writesMask = state.Stencil is StencilMode.WriteMask or StencilMode.EraseMask;
        var material = writesMask ? null : state.Material;
        var shader = writesMask ? MaskShader : ShaderFor(material);
        _magenta = shader is null;
        shader ??= PlaceholderShader;
        int width = 1, height = 1;
        if (_magenta)
        {
            _texture0 = Rlgl.GetTextureIdDefault();
            material = null;
        }
        else if (pageTexture != 0)
            (_texture0, width, height) = (pageTexture, TexturePages.PageSize, TexturePages.PageSize);
        else
            (_texture0, _, width, height) = TextureOf(state.Texture ?? material?.MainTex);

        Rlgl.SetShader(shader.Id, shader.Raw.Locs);
        _shader = shader;
        var target = _bound ?? Canvas;
        shader.Apply(material, _magenta ? null : state.Properties,
            new FrameUniforms(time, width, height, target.Width, target.Height, state.AlphaCutoff), _textureId, force: false);
        var vp = _viewProjection;
        // System.Numerics keeps the row-vector matrix row by row: that is GL's column-major column-vector matrix.
        Gl.UniformMatrix4fv(shader.Raw.Locs[(int)ShaderLocationIndex.MatrixMvp], 1, 0, (float*)&vp);
        Gl.Uniform1i(shader.Raw.Locs[(int)ShaderLocationIndex.MapDiffuse], 0);

        SetBlend(state.Blend);
        SetStencil(state.Stencil);
        if (state.Clip is { } clip)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(clip.X, clip.Y, Math.Max(0, clip.Width), Math.Max(0, clip.Height));
        }
        else
            Rlgl.DisableScissorTest();
        _state = state;
        _hasState = true;
    }

    /// <summary>
    /// Draws that differ only in their texture stay in one rlgl batch (it starts a new draw call per texture
    /// without flushing), unless the shader reads the texture's size.
    /// </summary>
    private bool OnlyTextureDiffers(in DrawState next)
    {
        if (_magenta || _shader is null || _shader.ReadsTextureSize || next.Stencil is StencilMode.WriteMask or StencilMode.EraseMask)
            return false;
        // A render texture drawn for the first time is created and cleared, which resets the clip: bind fully.
        if (next.Texture is RenderTexture)
            return false;
        var same = next;
        same.Texture = _state.Texture;
        return same.Matches(_state) && (next.Texture is not null || _state.Material?.MainTex is null);
    }

    private static void SetBlend(BlendMode blend)
    {
        // Colour and alpha blend separately: raylib's alpha mode would multiply the target's alpha by the
        // source alpha too, leaving holes in render textures that are drawn again.
        var (src, dst, srcAlpha, dstAlpha) = blend switch
        {
            BlendMode.Additive => (Rlgl.SRC_ALPHA, Rlgl.ONE, Rlgl.ZERO, Rlgl.ONE),
            BlendMode.Multiply => (Rlgl.DST_COLOR, Rlgl.ZERO, Rlgl.ZERO, Rlgl.ONE),
            BlendMode.Premultiplied => (Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA),
            _ => (Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA),
        };
        Rlgl.SetBlendFactorsSeparate(src, dst, srcAlpha, dstAlpha, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Masks count in the stencil: writing adds one where the mask is opaque, erasing takes it off again,
    /// inside means at least one mask covers the pixel, outside means none does.
    /// </summary>
    private static void SetStencil(StencilMode mode)
    {
        switch (mode)
        {
            case StencilMode.None:
                Gl.Disable(Gl.STENCIL_TEST);
                Rlgl.ColorMask(true, true, true, true);
                break;
            case StencilMode.WriteMask or StencilMode.EraseMask:
                Gl.Enable(Gl.STENCIL_TEST);
                Gl.StencilMask(0xFF);
                Gl.StencilFunc(Gl.ALWAYS, 0, 0xFF);
                Gl.StencilOp(Gl.KEEP, Gl.KEEP, mode == StencilMode.WriteMask ? Gl.INCR : Gl.DECR);
                Rlgl.ColorMask(false, false, false, false);
                break;
            case StencilMode.VisibleInsideMask or StencilMode.VisibleOutsideMask:
                Gl.Enable(Gl.STENCIL_TEST);
                Gl.StencilMask(0x00);
                if (mode == StencilMode.VisibleInsideMask)
                    Gl.StencilFunc(Gl.LEQUAL, 1, 0xFF); // 1 <= count
                else
                    Gl.StencilFunc(Gl.EQUAL, 0, 0xFF);
                Gl.StencilOp(Gl.KEEP, Gl.KEEP, Gl.KEEP);
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private static void ResetGlState()
    {
        Rlgl.DrawRenderBatchActive();
        Gl.Disable(Gl.STENCIL_TEST);
        Gl.StencilMask(0xFF);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        RL.EndShaderMode();
    }

    // ---- geometry ----

    /// <summary>
    /// Sends the frame's vertices and indices to the GPU in one go, each draw's copied in draw order. Draws
    /// that sample a render texture have v turned over on the way: render targets keep their bottom row
    /// first. Draws of a small picture or of plain colour with the default sprite shader have their texture
    /// coordinates moved onto the picture's texture page.
    /// </summary>
    private void UploadGeometry(DrawList frame)
    {
        var commands = frame.Commands;
        if (_ranges.Length < commands.Count)
        {
            _ranges = new (int, int)[Math.Max(commands.Count, _ranges.Length * 2)];
            _pageTextures = new uint[_ranges.Length];
        }
        var vertices = frame.Vertices;
        var indices = frame.Indices;
        var vertexCount = 0;
        var indexCount = 0;
        TexturePages.Page? lastPage = null;
        (int Start, int Count, int Base, Remap Remap) previous = (-1, 0, 0, default);
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var count = c.IndexCount - c.IndexCount % 3;
            var writesMask = c.State.Stencil is StencilMode.WriteMask or StencilMode.EraseMask;
            var texture = c.State.Texture ?? (writesMask ? null : c.State.Material?.MainTex);
            var remap = default(Remap);
            if (texture is RenderTexture)
                remap = new Remap(null, default, RemapKind.Flip);
            else if (!writesMask && OnPage(c, texture, vertices, lastPage, out var onPage))
            {
                remap = onPage;
                lastPage = onPage.Page;
            }
            _pageTextures[i] = remap.Page?.Id ?? 0;

            // Sub-meshes share their vertices: one copy serves every draw of the same range and remap.
            int baseVertex;
            if (c.VertexStart == previous.Start && c.VertexCount == previous.Count && remap == previous.Remap)
                baseVertex = previous.Base;
            else
            {
                baseVertex = vertexCount;
                if (vertexCount + c.VertexCount > _stagingVertices.Length)
                    Array.Resize(ref _stagingVertices, Math.Max(_stagingVertices.Length * 2, vertexCount + c.VertexCount));
                var destination = _stagingVertices.AsSpan(vertexCount, c.VertexCount);
                vertices.Slice(c.VertexStart, c.VertexCount).CopyTo(destination);
                remap.Apply(destination);
                vertexCount += c.VertexCount;
                previous = (c.VertexStart, c.VertexCount, baseVertex, remap);
            }
            _ranges[i] = (indexCount, count);
            if (indexCount + count > _stagingIndices.Length)
                Array.Resize(ref _stagingIndices, Math.Max(_stagingIndices.Length * 2, indexCount + count));
            var shift = baseVertex - c.VertexStart;
            var source = indices.Slice(c.IndexStart, count);
            var target = _stagingIndices.AsSpan(indexCount, count);
            for (var k = 0; k < source.Length; k++)
                target[k] = source[k] + shift;
            indexCount += count;
        }

        Gl.BindBuffer(Gl.ARRAY_BUFFER, _vbo);
        // A fresh store each frame: no wait on last frame's draws.
        fixed (Vertex* v = _stagingVertices)
            Gl.BufferData(Gl.ARRAY_BUFFER, (nint)vertexCount * sizeof(Vertex), v, Gl.STREAM_DRAW);
        Gl.BindBuffer(Gl.ARRAY_BUFFER, 0);
        Gl.BindVertexArray(_vao);
        Gl.BindBuffer(Gl.ELEMENT_ARRAY_BUFFER, _ebo);
        fixed (int* ix = _stagingIndices)
            Gl.BufferData(Gl.ELEMENT_ARRAY_BUFFER, (nint)indexCount * sizeof(int), ix, Gl.STREAM_DRAW);
        Gl.BindVertexArray(0);
    }

    private enum RemapKind
    {
        None,
        Flip,
        Page,
        White,
    }

    /// <summary>How a draw's texture coordinates change on their way to the GPU.</summary>
    private readonly record struct Remap(TexturePages.Page? Page, TexturePages.Spot Spot, RemapKind Kind)
    {
        public void Apply(Span<Vertex> vertices)
        {
            switch (Kind)
            {
                case RemapKind.Flip:
                    for (var v = 0; v < vertices.Length; v++)
                        vertices[v].Uv.Y = 1f - vertices[v].Uv.Y;
                    break;
                case RemapKind.Page:
                    for (var v = 0; v < vertices.Length; v++)
                        vertices[v].Uv = Spot.Map(vertices[v].Uv);
                    break;
                case RemapKind.White:
                    var white = Page!.WhiteUv;
                    for (var v = 0; v < vertices.Length; v++)
                        vertices[v].Uv = white;
                    break;
            }
        }
    }

    /// <summary>
    /// Whether a draw can sample a texture page: the default sprite shader, plain colour or a small clamped
    /// picture that has (or now gets) a spot, and texture coordinates within the picture.
    /// </summary>
    private bool OnPage(in DrawCommand c, Texture? texture, ReadOnlySpan<Vertex> vertices, TexturePages.Page? lastPage, out Remap remap)
    {
        remap = default;
        var material = c.State.Material;
        if (!UseTexturePages || (material is not null && !material.Shader.IsBuiltIn))
            return false;
        if (texture is null)
        {
            if (_texturePages.WhitePage(lastPage) is not { } white)
                return false;
            remap = new Remap(white, default, RemapKind.White);
            return true;
        }
        if (texture is not Texture2D t || !TexturePages.Fits(t))
            return false;
        var d = Record(t);
        if (d.Failed || !InRange(vertices.Slice(c.VertexStart, c.VertexCount)))
            return false;
        if (d.Spot is { } placed && placed.Page.Filter != t.FilterMode)
        {
            _texturePages.Free(placed);
            d.Spot = null;
        }
        if (d.Spot is null)
        {
            if (d.NoRoomGeneration == _texturePages.FreedGeneration)
                return false; // it did not fit, and nothing has been freed since
            if (!_texturePages.TryPlace(t, out var spot))
            {
                d.NoRoomGeneration = _texturePages.FreedGeneration;
                return false;
            }
            d.Spot = spot;
        }
        remap = new Remap(d.Spot.Value.Page, d.Spot.Value, RemapKind.Page);
        return true;
    }

    private static bool InRange(ReadOnlySpan<Vertex> vertices)
    {
        const float slack = 1e-4f;
        foreach (var v in vertices)
        {
            if (v.Uv.X < -slack || v.Uv.X > 1f + slack || v.Uv.Y < -slack || v.Uv.Y > 1f + slack)
                return false;
        }
        return true;
    }

    /// <summary>Draws the run of consecutive indices gathered under the current state.</summary>
    private void FlushRun()
    {
        if (_runCount <= 0)
            return;
        Rlgl.EnableShader(_shader!.Id);
        Gl.ActiveTexture(Gl.TEXTURE0);
        Gl.BindTexture(Gl.TEXTURE_2D, _texture0);
        Gl.BindVertexArray(_vao);
        Gl.DrawElements(Gl.TRIANGLES, _runCount, Gl.UNSIGNED_INT, (nint)_runStart * sizeof(int));
        Gl.BindVertexArray(0);
        DrawCalls++;
        _runCount = 0;
    }

    /// <summary>One vertex array for all draws, laid out as <see cref="Vertex"/>, at the attribute locations raylib binds its shaders to.</summary>
    private void CreateVertexArray()
    {
        uint vao, vbo, ebo;
        Gl.GenVertexArrays(1, &vao);
        Gl.GenBuffers(1, &vbo);
        Gl.GenBuffers(1, &ebo);
        (_vao, _vbo, _ebo) = (vao, vbo, ebo);
        Gl.BindVertexArray(vao);
        Gl.BindBuffer(Gl.ARRAY_BUFFER, vbo);
        var stride = sizeof(Vertex);
        const uint position = 0, texcoord = 1, color = 3; // raylib's fixed attribute locations
        Gl.VertexAttribPointer(position, 3, Gl.FLOAT, 0, stride, 0);
        Gl.EnableVertexAttribArray(position);
        Gl.VertexAttribPointer(texcoord, 2, Gl.FLOAT, 0, stride, 12);
        Gl.EnableVertexAttribArray(texcoord);
        Gl.VertexAttribPointer(color, 4, Gl.UNSIGNED_BYTE, 1, stride, 20);
        Gl.EnableVertexAttribArray(color);
        Gl.BindVertexArray(0);
        Gl.BindBuffer(Gl.ARRAY_BUFFER, 0);
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="output"/> through an effect material, inside the viewport.</summary>
    private void Blit(Material? effect, GlTarget source, GlTarget output, RectInt viewport, float time)
    {
        var full = new RectInt(0, 0, output.Width, output.Height);
        BeginTarget(output, full, RenderSystem.ScreenProjection(output.Width, output.Height));
        Rlgl.DrawRenderBatchActive();
        var shader = effect is null ? _default : ShaderFor(effect);
        var tint = new Rgba32(255, 255, 255, 255);
        if (shader is null)
        {
            // A broken effect tints the picture magenta rather than hiding it.
            shader = _default;
            effect = null;
            tint = s_magenta;
        }
        Rlgl.SetShader(shader.Id, shader.Raw.Locs);
        shader.Apply(effect, null, new FrameUniforms(time, source.Width, source.Height, output.Width, output.Height, 0f), _textureId, force: false);
        Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ZERO, Rlgl.ONE, Rlgl.ZERO, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        Gl.Disable(Gl.STENCIL_TEST);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(viewport.X, viewport.Y, viewport.Width, viewport.Height);

        // Effects see texture coordinates from the bottom-left of the image, as GL stores render targets.
        float x0 = viewport.X, y0 = viewport.Y, x1 = viewport.XMax, y1 = viewport.YMax;
        float u0 = x0 / source.Width, v0 = y0 / source.Height, u1 = x1 / source.Width, v1 = y1 / source.Height;
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(source.Color.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Corner(x0, y0, u0, v0);
        Corner(x1, y0, u1, v0);
        Corner(x1, y1, u1, v1);
        Corner(x0, y0, u0, v0);
        Corner(x1, y1, u1, v1);
        Corner(x0, y1, u0, v1);
        Rlgl.End();
        EndTarget();

        static void Corner(float x, float y, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(x, y, 0f);
        }
    }

    private void Copy(GlTarget source, GlTarget output, RectInt viewport, float time) => Blit(null, source, output, viewport, time);

    private GlTarget Scratch(int width, int height, int slot)
    {
        if (!_scratch.TryGetValue((width, height, slot), out var target))
        {
            target = GlTarget.Create(width, height);
            _scratch[(width, height, slot)] = target;
            if (_bound is not null)
                Gl.BindFramebuffer(Gl.FRAMEBUFFER, _bound.Framebuffer);
        }
        return target;
    }

    // ---- shaders ----

    // Compiled when first needed: most frames use neither, and each compile costs the start-up time.
    private DeviceShader MaskShader => _mask ??= DeviceShader.Compile("Hidden/MaskWrite", null, BuiltInShaders.MaskWrite, out var problem)
        ?? throw new InvalidOperationException("The built-in mask shader does not compile: " + problem);

    private DeviceShader PlaceholderShader => _placeholder ??= DeviceShader.Compile("Hidden/Magenta", null, BuiltInShaders.Magenta, out var problem)
        ?? throw new InvalidOperationException("The built-in placeholder shader does not compile: " + problem);

    /// <summary>The compiled shader of a material, or null to draw the magenta placeholder.</summary>
    private DeviceShader? ShaderFor(Material? material)
    {
        if (material is null)
            return _default;
        var shader = material.Shader;
        if (shader.IsBuiltIn)
            return _default;
        if (!shader.IsSupported || _failedShaders.Contains(shader))
            return null;
        if (_shaders.TryGetValue(shader, out var compiled))
            return compiled;
        compiled = DeviceShader.Compile(shader.Name, shader.VertexSource, shader.FragmentSource!, out var problem);
        if (compiled is null)
        {
            _failedShaders.Add(shader);
            shader.ReportProblem(problem!);
            Log.Error($"Shader '{shader.Name}' cannot be used: {problem}; drawing a magenta placeholder instead");
            return null;
        }
        _shaders[shader] = compiled;
        return compiled;
    }

    private void OnShaderReleased(Shader shader) => _released.Enqueue(shader);

    // ---- textures ----

    private uint TextureId(Texture texture) => TextureOf(texture).Id;

    private (uint Id, bool FlipV, int Width, int Height) TextureOf(Texture? texture)
    {
        switch (texture)
        {
            case null:
                return (Rlgl.GetTextureIdDefault(), false, 1, 1);
            case RenderTexture rt:
                var target = TargetOf(rt);
                ApplySampling(target.Color, rt, null);
                // Render targets keep their bottom row first; the engine's v counts from the top.
                return (target.Color.Id, true, target.Width, target.Height);
            case Texture2D t:
                var d = Upload(t);
                return (d.Id, false, t.Width, t.Height);
            default:
                return (_checker.Id, false, _checker.Width, _checker.Height);
        }
    }

    /// <summary>
    /// Sends the frame's changed pictures up before its first draw. A texture changed in the middle of a
    /// frame, while it is still bound from its last draw, makes the driver finish everything queued so far
    /// first (with Mesa's llvmpipe: clearing the whole canvas), so a 100 x 100 texel brush step cost more
    /// than a millisecond; before any draw is queued it costs what the copy costs.
    /// </summary>
    private void UploadChangedTextures(DrawList frame)
    {
        var commands = frame.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            if (commands[i].State.Texture is Texture2D t && t.DeviceData is DeviceTexture d && d.Owner == this && d.Version != t.Version)
                Record(t);
        }
    }

    /// <summary>The picture as a texture of its own on the GPU (made on first need), its changes sent up.</summary>
    private DeviceTexture Upload(Texture2D texture)
    {
        var d = Record(texture);
        if (!d.HasOwn && !d.Failed)
        {
            try
            {
                d.Raw = RaylibPixels.LoadTexture(texture.Pixels);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Log.Error($"Texture '{Describe(texture)}' ({texture.Width}x{texture.Height}) could not be uploaded: {e.Message}; drawing a checker placeholder");
                d.Raw = _checker;
                d.Failed = true;
            }
        }
        ApplySampling(d.Raw, texture, d);
        return d;
    }

    /// <summary>
    /// The device's record of a picture, made on first need without any GPU texture: a picture drawn only
    /// from a texture page never gets one of its own. Changes since the last frame go to whatever copies
    /// there are (its own texture, its spot on a page).
    /// </summary>
    private DeviceTexture Record(Texture2D texture)
    {
        if (texture.DeviceData is DeviceTexture d && d.Owner == this && !d.Freed)
        {
            if (d.Version != texture.Version)
            {
                var (all, rects) = texture.TakeChanges();
                var own = d.HasOwn && !d.Failed;
                if (all)
                {
                    if (own)
                        RaylibPixels.UpdateTexture(d.Raw, texture.Pixels);
                    if (d.Spot is { } spot)
                        _texturePages.Upload(spot, texture.Pixels);
                }
                else
                {
                    foreach (var r in rects)
                    {
                        if (own)
                            RaylibPixels.UpdateTextureRect(d.Raw, texture.Pixels, r.X, r.Y, r.Width, r.Height);
                        if (d.Spot is { } spot)
                            _texturePages.Upload(spot, texture.Pixels, r);
                    }
                }
                d.Version = texture.Version;
            }
            return d;
        }
        d = new DeviceTexture(this) { Version = texture.Version };
        texture.TakeChanges(); // whatever copy is made later is made from the texels as they are then
        texture.DeviceData = d;
        _textures.Add(d);
        return d;
    }

    private static void ApplySampling(RlTexture raw, Texture texture, DeviceTexture? record)
    {
        if (record is { Failed: true })
            return;
        if (record is not null && record.Filter == texture.FilterMode && record.Wrap == texture.WrapMode)
            return;
        RL.SetTextureFilter(raw, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        RL.SetTextureWrap(raw, texture.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        if (record is not null)
        {
            record.Filter = texture.FilterMode;
            record.Wrap = texture.WrapMode;
        }
    }

    /// <summary>The device's target for a render texture, made (and cleared to transparent) on first use.</summary>
    private GlTarget TargetOf(RenderTexture texture)
    {
        if (texture.DeviceData is GlTarget existing && _renderTextures.Contains(existing))
            return existing;
        var target = GlTarget.Create(texture.Width, texture.Height);
        _renderTextures.Add(target);
        texture.DeviceData = target;
        ClearTarget(target, Color.Clear);
        return target;
    }

    private void OnTextureReleased(Texture texture)
    {
        if (texture.DeviceData is DeviceTexture { Owner: var owner } d && owner == this)
            _released.Enqueue(d);
        else if (texture.DeviceData is GlTarget)
            _released.Enqueue(texture.DeviceData);
    }

    /// <summary>Frees what was released since the last frame (the release may have come from any thread).</summary>
    private void FreeReleased()
    {
        while (_released.TryDequeue(out var item))
        {
            switch (item)
            {
                case DeviceTexture d:
                    d.Free();
                    if (d.Spot is { } spot)
                        _texturePages.Free(spot);
                    d.Spot = null;
                    _textures.Remove(d);
                    break;
                case GlTarget t when _renderTextures.Remove(t):
                    t.Dispose();
                    break;
                case Shader s:
                    if (_shaders.Remove(s, out var compiled))
                        compiled.Dispose();
                    _failedShaders.Remove(s);
                    break;
            }
        }
    }

    private static string Describe(Texture texture) =>
        texture.ResourcePath.Length > 0 ? texture.ResourcePath : texture.Name.Length > 0 ? texture.Name : "made in code";

    private void CheckThread()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException("The graphics device belongs to the thread that opened the window.");
    }

    private sealed class DeviceTexture(RaylibGraphicsDevice owner)
    {
        public RaylibGraphicsDevice Owner { get; } = owner;

        public RlTexture Raw;
        public int Version;
        public bool Failed;
        public bool Freed;
        public FilterMode? Filter;
        public TextureWrapMode? Wrap;

        /// <summary>Its copy on a texture page, if it has one.</summary>
        public TexturePages.Spot? Spot;

        /// <summary>The pages' freed generation when it last found no room (-1: never).</summary>
        public int NoRoomGeneration = -1;

        public uint Id => Raw.Id;

        /// <summary>Whether it has a GPU texture of its own (not only a spot on a page).</summary>
        public bool HasOwn => Raw.Id != 0;

        public void Free()
        {
            if (Freed)
                return;
            Freed = true;
            if (!Failed && Raw.Id != 0)
                RL.UnloadTexture(Raw);
        }
    }
}
