namespace Storyhouse.Engine.Rendering;

/// <summary>Draws a frame's draw list: the Raylib window, or a recorder in the headless host.</summary>
public interface IGraphicsDevice
{
    /// <summary>Draws the frame. Called once per frame from the engine's thread.</summary>
    void Render(DrawList frame);

    /// <summary>The last frame as pixels (full canvas, row 0 at the top), or null when the device cannot read back.</summary>
    PixelImage? CaptureLastFrame();

    /// <summary>What was last drawn into a render texture (row 0 at the top), or null when the device cannot read back.</summary>
    PixelImage? ReadRenderTexture(RenderTexture texture) => null;

    /// <summary>Whether the shader can draw here; a device that compiles shaders compiles it now to answer.</summary>
    bool Supports(Shader shader) => shader.IsSupported;
}
