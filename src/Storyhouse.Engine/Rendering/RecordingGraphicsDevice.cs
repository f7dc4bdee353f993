namespace Storyhouse.Engine.Rendering;

/// <summary>The headless device: keeps what the last frame asked to draw.</summary>
public sealed class RecordingGraphicsDevice : IGraphicsDevice
{
    public DrawList? LastFrame { get; private set; }

    public int FramesRendered { get; private set; }

    public void Render(DrawList frame)
    {
        LastFrame = frame;
        FramesRendered++;
    }

    public PixelImage? CaptureLastFrame() => null;
}
