using System.Runtime.CompilerServices;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// The headless device: keeps what the last frame asked to draw, and the texel uploads a real device would
/// have made for it (a picture's first draw loads it whole; later changes go up whole or as the rectangles
/// <see cref="Texture2D.ApplyRect"/> marked), so tests can see what a change costs the GPU.
/// </summary>
public sealed class RecordingGraphicsDevice : IGraphicsDevice
{
    private readonly ConditionalWeakTable<Texture2D, StrongBox<int>> _uploaded = [];
    private readonly List<(Texture2D Texture, RectInt Rect)> _lastUploads = [];

    public DrawList? LastFrame { get; private set; }

    public int FramesRendered { get; private set; }

    /// <summary>The uploads of the last frame: the texture and the rectangle of it that went up.</summary>
    public IReadOnlyList<(Texture2D Texture, RectInt Rect)> LastUploads => _lastUploads;

    /// <summary>Texels uploaded over every frame so far.</summary>
    public long UploadedTexels { get; private set; }

    public void Render(DrawList frame)
    {
        LastFrame = frame;
        FramesRendered++;
        _lastUploads.Clear();
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var commands = frame.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            if (commands[i].State.Texture is Texture2D texture)
                Upload(texture);
        }
    }

    public PixelImage? CaptureLastFrame() => null;

    private void Upload(Texture2D texture)
    {
        var whole = new RectInt(0, 0, texture.Width, texture.Height);
        if (!_uploaded.TryGetValue(texture, out var seen))
        {
            texture.TakeChanges();
            _uploaded.Add(texture, new StrongBox<int>(texture.Version));
            Record(texture, whole);
            return;
        }
        if (seen.Value == texture.Version)
            return;
        seen.Value = texture.Version;
        var (all, rects) = texture.TakeChanges();
        if (all)
            Record(texture, whole);
        else
        {
            foreach (var r in rects)
                Record(texture, r);
        }
    }

    private void Record(Texture2D texture, RectInt rect)
    {
        _lastUploads.Add((texture, rect));
        UploadedTexels += (long)rect.Width * rect.Height;
    }
}
