using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Builds each frame's <see cref="DrawList"/> and hands it to the device. Cameras draw in ascending depth;
/// each draws the renderers on its layers, sorted by sorting layer, sorting order, distance (far first) and
/// registration order, so the order is explicit and stable. Screen-space overlays (canvases) draw last.
/// Sprite masks write the stencil before the first sprite of their range and erase it after the last
/// (masks without a custom range at the start of the camera); draws queued into render textures go first.
/// Renderers that a screen-space canvas draws (<see cref="Renderer.DrawnByCanvas"/>) are left to it.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<IOverlayRenderer> _overlays = [];
    private readonly List<Renderer> _visible = [];
    private readonly List<SpriteMask> _masks = [];
    private readonly List<MaskEvent> _maskEvents = [];
    private List<TextureDraw> _textureDraws = [];
    private List<TextureDraw> _drawingTextures = [];
    private SortKey[] _keys = new SortKey[256];
    private readonly HashSet<Renderer> _registered = [];
    private long _sequence;

    public override int Order => 1000;

    public IGraphicsDevice Device { get; set; } = new RecordingGraphicsDevice();

    public DrawList Frame { get; } = new();

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled)
                    continue;
                if (c.CompareTag(Camera.MainCameraTag))
                    return c;
                first ??= c;
            }
            return first;
        }
    }

    internal void Register(Renderer renderer)
    {
        // A set, not a search of the list: a scene of thousands of renderers registers each of them.
        if (!_registered.Add(renderer))
            return;
        renderer.Sequence = _sequence++;
        _renderers.Add(renderer);
    }

    internal void Unregister(Renderer renderer)
    {
        if (_registered.Remove(renderer))
            _renderers.Remove(renderer);
    }

    internal void Register(Camera camera)
    {
        if (!_cameras.Contains(camera))
            _cameras.Add(camera);
    }

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    public void AddOverlay(IOverlayRenderer overlay)
    {
        if (!_overlays.Contains(overlay))
            _overlays.Add(overlay);
    }

    public void RemoveOverlay(IOverlayRenderer overlay) => _overlays.Remove(overlay);

    /// <summary>
    /// Draws into a render texture at the start of the next frame, before any camera: the texture keeps what
    /// was there unless <paramref name="clear"/> is given. <paramref name="viewProjection"/> maps the draws'
    /// positions to clip space (default: the texture's pixels, origin bottom-left).
    /// </summary>
    public void QueueTextureDraw(RenderTexture target, Action<DrawList> draw, Matrix4x4? viewProjection = null, Color? clear = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(draw);
        _textureDraws.Add(new TextureDraw(target, draw, viewProjection ?? ScreenProjection(target.Width, target.Height), clear));
    }

    /// <summary>
    /// Whether a shader can draw on this engine's device: false for a missing shader, and, on a device that
    /// compiles (the window), for one that does not compile. Camera effects ask before their first frame.
    /// </summary>
    public bool Supports(Shader shader) => Device.Supports(shader ?? throw new ArgumentNullException(nameof(shader)));

    /// <summary>What the device last drew into a render texture (row 0 at the top), or null when it cannot read back (headless).</summary>
    public PixelImage? ReadRenderTexture(RenderTexture texture) => Device.ReadRenderTexture(texture ?? throw new ArgumentNullException(nameof(texture)));

    public override void OnRender()
    {
        BuildFrame();
        Device.Render(Frame);
    }

    /// <summary>Fills <see cref="Frame"/> for the current state of the scene.</summary>
    public void BuildFrame()
    {
        Frame.Reset();
        Frame.Time = (float)Context.Time.GameTime;
        RenderTextureDraws();
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var camera in _cameras)
        {
            if (camera.IsActiveAndEnabled)
                RenderCamera(camera);
        }
        RenderOverlays();
        Frame.EndPass();
    }

    private void RenderCamera(Camera camera)
    {
        Frame.BeginPass(camera, camera.ViewProjectionMatrix, camera.PixelRect, camera.TargetTexture,
            camera.ClearFlags == CameraClearFlags.SolidColor ? camera.BackgroundColor : null, effects: camera.Effects);

        _visible.Clear();
        _masks.Clear();
        var view = camera.WorldToCameraMatrix;
        var masked = false;
        foreach (var r in _renderers)
        {
            if (!r.IsActiveAndEnabled || r.DrawnByCanvas || !camera.SeesLayer(r.GameObject.Layer))
                continue;
            if (r is SpriteMask mask)
            {
                if (mask.Sprite is not null)
                    _masks.Add(mask);
                continue;
            }
            _visible.Add(r);
            masked |= r.InteractsWithMasks;
        }
        if (_keys.Length < _visible.Count)
            _keys = new SortKey[Math.Max(_visible.Count, _keys.Length * 2)];
        for (var i = 0; i < _visible.Count; i++)
        {
            var r = _visible[i];
            _keys[i] = new SortKey(SortingLayers.ValueOf(r.SortingLayerName), r.SortingOrder,
                Vector3.Transform(r.Transform.Position, view).Z, r.Sequence, i);
        }
        Array.Sort(_keys, 0, _visible.Count);
        var context = new RenderContext(Frame, camera);
        var nextEvent = 0;
        if (masked)
            PrepareMasks();
        for (var i = 0; i < _visible.Count; i++)
        {
            var r = _visible[_keys[i].Index];
            while (nextEvent < _maskEvents.Count && _maskEvents[nextEvent].Before(_keys[i]))
                EmitMask(_maskEvents[nextEvent++]);
            try
            {
                r.Render(context);
            }
            catch (Exception e)
            {
                Diagnostics.Log.Exception(e, $"{r.GetType().Name} on '{r.Transform.GetPath()}' could not draw");
            }
        }
    }

    /// <summary>Masks without a range go into the stencil now; ranged ones become events in sorting order.</summary>
    private void PrepareMasks()
    {
        _maskEvents.Clear();
        foreach (var mask in _masks)
        {
            if (!mask.IsCustomRangeActive)
            {
                EmitMask(new MaskEvent(0, 0, StencilMode.WriteMask, mask));
                continue;
            }
            var back = (SortingLayers.ValueOf(mask.BackSortingLayerName), mask.BackSortingOrder);
            var front = (SortingLayers.ValueOf(mask.FrontSortingLayerName), mask.FrontSortingOrder);
            if (front.CompareTo(back) <= 0)
                continue; // an empty range affects nothing
            _maskEvents.Add(new MaskEvent(back.Item1, back.Item2, StencilMode.WriteMask, mask));
            _maskEvents.Add(new MaskEvent(front.Item1, front.Item2, StencilMode.EraseMask, mask));
        }
        _maskEvents.Sort(static (a, b) => a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order.CompareTo(b.Order));
    }

    private void EmitMask(MaskEvent e)
    {
        try
        {
            e.Mask.Emit(Frame, e.Mode);
        }
        catch (Exception ex)
        {
            Diagnostics.Log.Exception(ex, $"SpriteMask on '{e.Mask.Transform.GetPath()}' could not draw");
        }
    }

    private void RenderTextureDraws()
    {
        if (_textureDraws.Count == 0)
            return;
        // A draw may queue the next frame's: it goes to the other list.
        (_textureDraws, _drawingTextures) = (_drawingTextures, _textureDraws);
        foreach (var d in _drawingTextures)
        {
            if (d.Target.IsReleased)
                continue;
            Frame.BeginPass(null, d.ViewProjection, new RectInt(0, 0, d.Target.Width, d.Target.Height), d.Target, d.Clear);
            try
            {
                d.Draw(Frame);
            }
            catch (Exception e)
            {
                Diagnostics.Log.Exception(e, $"drawing into render texture '{d.Target.Name}'");
            }
        }
        _drawingTextures.Clear();
    }

    private void RenderOverlays()
    {
        if (_overlays.Count == 0)
            return;
        var screen = Context.Screen;
        Frame.BeginPass(null, ScreenProjection(screen.Width, screen.Height), new RectInt(0, 0, screen.Width, screen.Height));
        _overlays.Sort(static (a, b) => a.OverlayOrder.CompareTo(b.OverlayOrder));
        foreach (var overlay in _overlays)
        {
            if (!overlay.IsOverlayVisible)
                continue;
            try
            {
                overlay.RenderOverlay(Frame);
            }
            catch (Exception e)
            {
                Diagnostics.Log.Exception(e, $"{overlay.GetType().Name} could not draw");
            }
        }
    }

    /// <summary>Maps screen pixels (origin bottom-left) to clip space.</summary>
    public static Matrix4x4 ScreenProjection(int width, int height) => new(
        2f / width, 0, 0, 0,
        0, 2f / height, 0, 0,
        0, 0, 1, 0,
        -1, -1, 0, 1);

    private readonly record struct TextureDraw(RenderTexture Target, Action<DrawList> Draw, Matrix4x4 ViewProjection, Color? Clear);

    /// <summary>A mask entering or leaving the stencil once renderers up to (Layer, Order) have drawn.</summary>
    private readonly record struct MaskEvent(int Layer, int Order, StencilMode Mode, SpriteMask Mask)
    {
        public bool Before(SortKey renderer) => Layer != renderer.Layer ? Layer < renderer.Layer : Order < renderer.Order;
    }

    private readonly record struct SortKey(int Layer, int Order, float Depth, long Sequence, int Index) : IComparable<SortKey>
    {
        public int CompareTo(SortKey other)
        {
            var c = Layer.CompareTo(other.Layer);
            if (c != 0)
                return c;
            c = Order.CompareTo(other.Order);
            if (c != 0)
                return c;
            c = other.Depth.CompareTo(Depth); // farther first
            return c != 0 ? c : Sequence.CompareTo(other.Sequence);
        }
    }
}
