using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// A camera looking along its object's +Z (place it at negative Z to see the scene). Orthographic by default:
/// <see cref="OrthographicSize"/> is half the view height in world units. Screen points are pixels with the
/// origin at the bottom-left; their Z is the distance along the camera's forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; } = true;

    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Layers this camera draws (a bit per layer).</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    /// <summary>Draws into a texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Viewport in normalised target coordinates.</summary>
    public RectF Rect { get; set; } = RectF.Unit;

    /// <summary>Image effects: materials through which the camera's image is copied to its target, in order.</summary>
    [Content.NotSerialized]
    public List<Material> Effects { get; } = [];

    /// <summary>The enabled camera tagged "MainCamera" (lowest depth first), else the first enabled camera.</summary>
    public static Camera? Main => EngineContext.Current.GetSystem<RenderSystem>().MainCamera;

    public int TargetWidth => TargetTexture?.Width ?? Engine.Screen.Width;

    public int TargetHeight => TargetTexture?.Height ?? Engine.Screen.Height;

    public RectInt PixelRect => new(
        (int)MathF.Round(Rect.X * TargetWidth), (int)MathF.Round(Rect.Y * TargetHeight),
        Math.Max(1, (int)MathF.Round(Rect.Width * TargetWidth)), Math.Max(1, (int)MathF.Round(Rect.Height * TargetHeight)));

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width / (float)r.Height;
        }
    }

    /// <summary>Row-vector matrix from world to view space (camera at the origin looking along +Z).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            return Matrix4x4.Invert(cameraToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    /// <summary>Row-vector projection from view space to clip space (left-handed, depth 0..1).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = NearClipPlane, far = FarClipPlane;
            if (Orthographic)
            {
                var h = OrthographicSize;
                var w = h * Aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 1f / (far - near), 0,
                    0, 0, -near / (far - near), 1);
            }
            var yScale = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
            var xScale = yScale / Aspect;
            return new Matrix4x4(
                xScale, 0, 0, 0,
                0, yScale, 0, 0,
                0, 0, far / (far - near), 1,
                0, 0, -near * far / (far - near), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        Vector2 ndc;
        if (Orthographic)
        {
            ndc = new Vector2(view.X / (OrthographicSize * Aspect), view.Y / OrthographicSize);
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
            var z = MathF.Abs(view.Z) < 1e-6f ? 1e-6f : view.Z;
            ndc = new Vector2(view.X / (z * tan * Aspect), view.Y / (z * tan));
        }
        var r = PixelRect;
        return new Vector3(r.X + (ndc.X + 1f) / 2f * r.Width, r.Y + (ndc.Y + 1f) / 2f * r.Height, view.Z);
    }

    /// <summary>
    /// How many screen pixels one world unit spans at <paramref name="world"/>: the same everywhere for an
    /// orthographic camera, less with distance for a perspective one. Geometry sizes its rounding by it.
    /// </summary>
    public float PixelsPerUnitAt(Vector3 world)
    {
        var height = PixelRect.Height;
        if (Orthographic)
            return OrthographicSize > 0f ? height / (2f * OrthographicSize) : 1f;
        var z = Vector3.Transform(world, WorldToCameraMatrix).Z;
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        return z > 1e-6f && tan > 0f ? height / (2f * z * tan) : 1f;
    }

    /// <summary>The world point under a screen point at the screen point's Z distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        var ndc = new Vector2((screen.X - r.X) / r.Width * 2f - 1f, (screen.Y - r.Y) / r.Height * 2f - 1f);
        Vector3 view;
        if (Orthographic)
        {
            view = new Vector3(ndc.X * OrthographicSize * Aspect, ndc.Y * OrthographicSize, screen.Z);
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
            view = new Vector3(ndc.X * screen.Z * tan * Aspect, ndc.Y * screen.Z * tan, screen.Z);
        }
        var t = Transform;
        return Vector3.Transform(view, t.Rotation) + t.Position;
    }

    /// <summary>The world point under a screen point on the plane z = 0 (where the flat scene lies).</summary>
    public Vector2 ScreenToWorld2D(Vector2 screen)
    {
        if (Orthographic)
        {
            var p = ScreenToWorldPoint(new Vector3(screen, 0f));
            return new Vector2(p.X, p.Y);
        }
        var (origin, direction) = ScreenPointToRay(screen);
        if (MathF.Abs(direction.Z) < 1e-6f)
            return new Vector2(origin.X, origin.Y);
        var hit = origin + direction * (-origin.Z / direction.Z);
        return new Vector2(hit.X, hit.Y);
    }

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var near = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(screen, FarClipPlane));
        return (near, Vector3.Normalize(far - near));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => ScreenToWorldPoint(ViewportToScreenPoint(viewport));

    public Vector3 WorldToViewportPoint(Vector3 world) => ScreenToViewportPoint(WorldToScreenPoint(world));

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    protected override void OnEnable() => Engine.GetSystem<RenderSystem>().Register(this);

    protected override void OnDisable() => Engine.FindSystem<RenderSystem>()?.Unregister(this);
}
