/*
 * Builds and releases the off-screen surfaces that the graphics device draws into and later
 * samples. Create makes the colour texture, the framebuffer and the depth-stencil storage,
 * attaches both to the framebuffer and checks completeness before handing the target out. The
 * instance owns these GL objects until Dispose deletes them, and a zero Framebuffer marks it as
 * disposed. AsRenderTexture lends the same ids to raylib without passing on ownership.
 */
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Storyhouse.Engine.Raylib;

/// <summary>
/// A framebuffer with an RGBA8 colour texture and a depth-stencil renderbuffer: raylib's own render textures
/// have no stencil, and sprite masks need one. GL thread only.
/// </summary>
internal sealed unsafe class GlTarget : IDisposable
{
    private uint _depthStencil;

    private GlTarget(uint framebuffer, RlTexture color, uint depthStencil)
    {
        Framebuffer = framebuffer;
        Color = color;
        _depthStencil = depthStencil;
    }

    public uint Framebuffer { get; private set; }

    public RlTexture Color { get; private set; }

    public int Width => Color.Width;

    public int Height => Color.Height;

    /// <summary>For raylib's BeginTextureMode and the read-back helpers.</summary>
    public RenderTexture2D AsRenderTexture => new()
    {
        Id = Framebuffer,
        Texture = Color,
        Depth = new RlTexture { Id = _depthStencil, Width = Width, Height = Height, Mipmaps = 1 },
    };

    public static GlTarget Create(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a render target size");
        // Draws still queued in rlgl's batch go out first, while the bindings they were queued
        // under are in place.
        Rlgl.DrawRenderBatchActive();
        // Null data reserves storage without filling it: the texels are undefined until the first
        // clear or draw.
        var colorId = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (colorId == 0)
            throw new InvalidOperationException($"The GPU refused a {width}x{height} render texture.");
        var color = new RlTexture { Id = colorId, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var framebuffer = Rlgl.LoadFramebuffer();
        // rlFramebufferAttach binds and unbinds the framebuffer itself.
        Rlgl.FramebufferAttach(framebuffer, colorId, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        uint rb;
        Gl.GenRenderbuffers(1, &rb);
        Gl.BindRenderbuffer(Gl.RENDERBUFFER, rb);
        Gl.RenderbufferStorage(Gl.RENDERBUFFER, Gl.DEPTH24_STENCIL8, width, height);
        Gl.BindRenderbuffer(Gl.RENDERBUFFER, 0);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, framebuffer);
        Gl.FramebufferRenderbuffer(Gl.FRAMEBUFFER, Gl.DEPTH_STENCIL_ATTACHMENT, Gl.RENDERBUFFER, rb);
        var status = Gl.CheckFramebufferStatus(Gl.FRAMEBUFFER);
        // Leaves framebuffer 0 bound, not the one bound on entry; a caller in the middle of a pass
        // must rebind its own, as the device's Scratch does.
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, 0);
        // Wrapped before the status is judged, so that Dispose can release all three objects on
        // failure.
        var target = new GlTarget(framebuffer, color, rb);
        if (status != Gl.FRAMEBUFFER_COMPLETE)
        {
            target.Dispose();
            throw new InvalidOperationException($"A {width}x{height} render target is incomplete (GL status 0x{status:X}).");
        }
        return target;
    }

    public void Dispose()
    {
        if (Framebuffer == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        // The delete calls need an address, which a property does not have.
        var fb = Framebuffer;
        var rb = _depthStencil;
        Gl.DeleteFramebuffers(1, &fb);
        Gl.DeleteRenderbuffers(1, &rb);
        Rlgl.UnloadTexture(Color.Id);
        Framebuffer = 0;
        _depthStencil = 0;
        Color = default;
    }
}
