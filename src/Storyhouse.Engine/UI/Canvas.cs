using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>
/// The root of a piece of user interface. A screen-space root canvas covers the screen: its rectangle is
/// the screen divided by its scale (a <see cref="CanvasScaler"/> on the same object sets it; the game uses
/// the 1080 x 1920 reference canvas), and on an overlay canvas world units are screen pixels. A canvas in
/// front of a camera fills that camera's view at <see cref="PlaneDistance"/>; a world-space canvas is an
/// ordinary rectangle in the scene, drawn by the cameras. Canvases draw in ascending sorting layer and
/// sorting order, then hierarchy order; a nested canvas joins its parent's drawing unless it overrides the
/// sorting. Overlay and camera canvases draw over every camera.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Canvas : Behaviour
{
    private RenderMode _renderMode;
    private WorldCanvasRenderer? _worldRenderer;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            UpdateWorldRenderer();
        }
    }

    /// <summary>The camera of a camera or world canvas; null makes a camera canvas behave as an overlay.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of the camera at which a camera canvas lies.</summary>
    public float PlaneDistance { get; set; } = 100f;

    public int SortingOrder { get; set; }

    public string SortingLayerName { get; set; } = "Default";

    /// <summary>A nested canvas that sorts by its own order instead of drawing with its parent.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Canvas units per world unit of a sprite with 100 texels per unit: native sizes are texels.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Screen pixels per canvas unit of a screen-space root canvas (set by its scaler).</summary>
    [NotSerialized]
    public float ScaleFactor { get; set; } = 1f;

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas? ParentCanvas => Transform.Parent is { } p ? Of(p) : null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } parent)
                c = parent;
            return c;
        }
    }

    /// <summary>A root canvas, or a nested one overriding the sorting, draws as its own unit.</summary>
    public bool IsSortingUnit => IsRootCanvas || OverrideSorting;

    /// <summary>The mode of the root canvas, which decides how the whole tree maps to the screen.</summary>
    public RenderMode RootRenderMode => RootCanvas._renderMode;

    /// <summary>The camera pointer events use for this canvas; null for overlays.</summary>
    public Camera? EventCamera => RootCanvas switch
    {
        { _renderMode: RenderMode.ScreenSpaceOverlay } => null,
        { _renderMode: RenderMode.ScreenSpaceCamera } root => root.WorldCamera is { IsActiveAndEnabled: true } cam ? cam : null,
        var root => root.WorldCamera is { IsActiveAndEnabled: true } cam ? cam : Camera.Main,
    };

    /// <summary>Sorting order used to place this canvas's unit: its own when it sorts alone, else its unit's.</summary>
    public int EffectiveSortingOrder => IsSortingUnit ? SortingOrder : ParentCanvas!.EffectiveSortingOrder;

    internal bool DrivesRootRect => IsActiveAndEnabled && _renderMode != RenderMode.WorldSpace && IsRootCanvas;

    /// <summary>Lays out and rebuilds every canvas now instead of at the end of the frame.</summary>
    public static void ForceUpdateCanvases() => EngineContext.Current.GetSystem<CanvasSystem>().UpdateCanvases();

    /// <summary>The nearest enabled canvas at or above a transform.</summary>
    public static Canvas? Of(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            for (var cIndex = 0; cIndex < t.GameObject.Components.Count; cIndex++)
            {
                var c = t.GameObject.Components[cIndex];
                if (c is Canvas { IsActiveAndEnabled: true } canvas)
                    return canvas;
            }
        }
        return null;
    }

    /// <summary>Maps a world point of this canvas's tree to screen pixels.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        if (RootRenderMode == RenderMode.ScreenSpaceOverlay || EventCamera is not { } cam)
            return new Vector2(world.X, world.Y);
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The ray through a screen point into this canvas's tree: straight into the screen for overlays.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenRay(Vector2 screen)
    {
        if (RootRenderMode == RenderMode.ScreenSpaceOverlay || EventCamera is not { } cam)
            return (new Vector3(screen, -100000f), Vector3.UnitZ);
        return cam.ScreenPointToRay(screen);
    }

    internal protected override void OnAttached()
    {
        var rect = GetComponent<RectTransform>()!;
        rect.DrivingCanvas = this;
    }

    internal protected override void OnDetached()
    {
        if (GetComponent<RectTransform>() is { } rect && rect.DrivingCanvas == this)
            rect.DrivingCanvas = null;
    }

    protected override void OnEnable()
    {
        Engine.GetSystem<CanvasSystem>().Register(this);
        UpdateWorldRenderer();
    }

    protected override void OnDisable()
    {
        Engine.FindSystem<CanvasSystem>()?.Unregister(this);
        if (_worldRenderer is not null)
            _worldRenderer.Enabled = false;
    }

    /// <summary>Sizes and places a screen-space root canvas's rectangle to cover the screen or its camera's view.</summary>
    internal void DriveRootRect(RectTransform rect)
    {
        var screen = GameObject.Context.Screen;
        var scaler = GetComponent<CanvasScaler>();
        var camera = _renderMode == RenderMode.ScreenSpaceCamera && WorldCamera is { IsActiveAndEnabled: true } c ? c : null;
        var area = camera?.PixelRect ?? new RectInt(0, 0, screen.Width, screen.Height);
        if (scaler is { IsActiveAndEnabled: true })
            ScaleFactor = scaler.ComputeScale(area.Width, area.Height);
        var scale = ScaleFactor > 0f ? ScaleFactor : 1f;
        rect.SetDriven(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(area.Width / scale, area.Height / scale));

        Vector3 position;
        Quaternion rotation;
        float worldScale;
        if (camera is null)
        {
            position = new Vector3(area.X + area.Width / 2f, area.Y + area.Height / 2f, 0f);
            rotation = Quaternion.Identity;
            worldScale = scale;
        }
        else
        {
            var ct = camera.Transform;
            position = ct.Position + ct.Forward * PlaneDistance;
            rotation = ct.Rotation;
            var viewHeight = camera.Orthographic
                ? camera.OrthographicSize * 2f
                : 2f * PlaneDistance * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
            worldScale = viewHeight / area.Height * scale;
        }
        var t = Transform;
        if (t.Position != position)
            t.Position = position;
        if (t.Rotation != rotation)
            t.Rotation = rotation;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(Div(worldScale, parentScale.X), Div(worldScale, parentScale.Y), Div(worldScale, parentScale.Z));
        if (t.LocalScale != local)
            t.LocalScale = local;
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private void UpdateWorldRenderer()
    {
        if (!IsAttached || IsDestroyed)
            return;
        var wanted = _renderMode == RenderMode.WorldSpace && IsActiveAndEnabled;
        if (wanted && _worldRenderer is null)
        {
            _worldRenderer = GetComponent<WorldCanvasRenderer>() ?? GameObject.AddComponent<WorldCanvasRenderer>();
            _worldRenderer.Canvas = this;
        }
        if (_worldRenderer is not null)
            _worldRenderer.Enabled = wanted;
    }
}
