using System.Diagnostics;
using Storyhouse.Engine.Raylib;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Bench;

/// <summary>Passes frames to the real device and keeps how long the last submit took, so a window benchmark can split its frame.</summary>
internal sealed class TimingDevice(RaylibGraphicsDevice inner) : IGraphicsDevice
{
    public double LastMilliseconds { get; private set; }

    public void Render(DrawList frame)
    {
        var start = Stopwatch.GetTimestamp();
        inner.Render(frame);
        LastMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public PixelImage? CaptureLastFrame() => inner.CaptureLastFrame();
}
