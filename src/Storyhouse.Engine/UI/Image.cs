/*
 * Builds the mesh of a UI picture from a sprite, a colour and a few shape settings. Property
 * setters store through Set, which marks the vertices dirty only on a real change. OnPopulateMesh
 * then reads the fields and takes one of three routes: a single quad, the nine cells of Sliced, or
 * the cropped quad or triangle fan of Fill. Rectangle y grows upwards while texture v grows
 * downwards, so the helpers take a top-left and a bottom-right UV and flip v between them.
 * Texture, mesh and native size all read OverrideSprite, which falls back to Sprite.
 */
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>
/// A picture in a rectangle: stretched to it (simple, optionally keeping the sprite's aspect), nine-sliced
/// by the sprite's border, or filled to <see cref="FillAmount"/>: horizontally, vertically, or radially
/// (a quarter, half or full turn about a corner, an edge or the centre, clockwise or not, starting at
/// <see cref="FillOrigin"/>). Without a sprite it is a plain rectangle of its colour.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    /// <summary>
    /// Chooses the route in OnPopulateMesh. Sliced and Tiled need a sprite with a border and
    /// otherwise end up as the simple quad.
    /// </summary>
    public enum ImageType
    {
        Simple,
        Sliced,
        /// <summary>Drawn as sliced; repeating the centre is not supported.</summary>
        Tiled,
        Filled,
    }

    /// <summary>
    /// The first two crop a quad along one axis. The radial ones sweep at most 90, 180 or 360
    /// degrees, the totals that RadialFrame returns.
    /// </summary>
    public enum FillMethodType
    {
        Horizontal,
        Vertical,
        Radial90,
        Radial180,
        Radial360,
    }

    /// <summary>Fill origins: horizontal fills start Left (0) or Right (1); vertical Bottom (0) or Top (1).</summary>
    public enum OriginHorizontal
    {
        Left,
        Right,
    }

    public enum OriginVertical
    {
        Bottom,
        Top,
    }

    /// <summary>Radial90 origins: the corner the fill turns about.</summary>
    public enum Origin90
    {
        BottomLeft,
        TopLeft,
        TopRight,
        BottomRight,
    }

    /// <summary>Radial180 origins: the edge the fill turns about.</summary>
    public enum Origin180
    {
        Bottom,
        Left,
        Top,
        Right,
    }

    /// <summary>Radial360 origins: where the fill starts, turning about the centre.</summary>
    public enum Origin360
    {
        Bottom,
        Right,
        Top,
        Left,
    }

    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private ImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethodType _fillMethod = FillMethodType.Radial360;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    /// <summary>
    /// Read against a different enum for each fill method: 1 is Right for Horizontal, Top for
    /// Vertical, TopLeft for Radial90, Left for Radial180 and Right for Radial360. Changing the
    /// method keeps the number, so its meaning changes with it.
    /// </summary>
    private int _fillOrigin;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (a pressed look, a per-language picture).</summary>
    [NotSerialized]
    public Sprite? OverrideSprite
    {
        // Clearing the override brings the ordinary sprite back, because _sprite is kept
        // separately and not overwritten.
        get => _overrideSprite ?? _sprite;
        set => Set(ref _overrideSprite, value);
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    public FillMethodType FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>0 shows nothing, 1 the whole picture.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // Clamped before Set compares, so assigning 1.5 to an image already at 1 does not rebuild
        // the mesh.
        set => Set(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>Where the fill starts; see the origin enums for each method.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    /// <summary>Divides the sprite's borders (sliced) and native size.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // This ends up in a divisor, so zero, negative and NaN values are replaced by 1.
        set => Set(ref _pixelsPerUnitMultiplier, value > 0f ? value : 1f);
    }

    public override Texture? MainTexture => OverrideSprite?.Texture;

    /// <summary>The sprite's size in canvas units: its texels at 100 texels per unit.</summary>
    public Vector2 NativeSize
    {
        get
        {
            if (OverrideSprite is not { } s)
                return Vector2.Zero;
            // Texels per canvas unit. With a reference of 100 and a multiplier of 1, a sprite of
            // 200 pixels per unit gives 2, so 300 texels become 150 canvas units. Sliced uses the
            // same formula, which keeps borders and native size in step.
            var ppu = s.PixelsPerUnit / (Canvas?.ReferencePixelsPerUnit ?? 100f) * _pixelsPerUnitMultiplier;
            return new Vector2(s.Rect.Width / ppu, s.Rect.Height / ppu);
        }
    }

    /// <summary>
    /// Zero counts as an opinion in the layout, unlike the -1 of the flexible sizes: the image may
    /// shrink to nothing and asks for no share of spare room.
    /// </summary>
    public float MinWidth => 0f;

    public float PreferredWidth => NativeSize.X;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => NativeSize.Y;

    public float FlexibleHeight => -1f;

    /// <summary>
    /// Lower than the default of 1 in LayoutElement, so such a component on the same object wins
    /// for each size it has an opinion on.
    /// </summary>
    public int LayoutPriority => 0;

    /// <summary>
    /// Nothing to prepare here or in the vertical pass: the preferred sizes are computed from
    /// NativeSize whenever they are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Sizes the rectangle to the sprite's own size (keeping the pivot's place).</summary>
    public override void SetNativeSize()
    {
        if (OverrideSprite is null)
            return;
        var size = NativeSize;
        var rect = RectTransform;
        // Once both anchors meet at one point, SizeDelta is the rectangle's whole size. With the
        // anchors apart it would be added to the stretch between them.
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(MathF.Round(size.X), MathF.Round(size.Y));
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rect = RectTransform.Rect;
        var sprite = OverrideSprite;
        var (uvTl, uvBr) = sprite?.Uv ?? (Vector2.Zero, Vector2.One);
        var color = Rgba32.From(Color);
        switch (_type)
        {
            // A full fill without a sprite needs no cropping and drops to the plain quad in the
            // default case.
            case ImageType.Filled when sprite is not null || _fillAmount < 1f:
                var area = _preserveAspect ? Fitted(rect, sprite) : rect;
                Fill(vh, area, uvTl, uvBr, color);
                break;
            // This route covers the whole rectangle whatever PreserveAspect says. A sprite without
            // a border goes to the default case, which does respect it.
            case ImageType.Sliced or ImageType.Tiled when sprite is not null && sprite.Border != Vector4.Zero:
                Sliced(vh, rect, sprite, color);
                break;
            default:
                var r = _preserveAspect ? Fitted(rect, sprite) : rect;
                Quad(vh, new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax), uvTl, uvBr, color);
                break;
        }
    }

    /// <summary>The largest rectangle of the sprite's aspect inside <paramref name="r"/>, placed by the pivot.</summary>
    private RectF Fitted(RectF r, Sprite? sprite)
    {
        // Without a usable ratio the rectangle is returned unchanged, which also keeps zero out of
        // the divisions below.
        if (sprite is null || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0 || r.Width <= 0f || r.Height <= 0f)
            return r;
        var spriteRatio = sprite.Rect.Width / (float)sprite.Rect.Height;
        var rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        // The sprite is relatively wider, so the width limits it. A 200 by 100 sprite in a 100 by
        // 100 rectangle gets h = 50, and a pivot of 0.5 leaves 25 units free below and above.
        if (spriteRatio > rectRatio)
        {
            var h = r.Width / spriteRatio;
            return new RectF(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        var w = r.Height * spriteRatio;
        return new RectF(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    /// <summary>
    /// Adds corners in the order bottom-left, top-left, top-right, bottom-right, which winds
    /// clockwise with y up. Indices start from the current vertex count, so several quads can share
    /// one mesh, as Sliced needs.
    /// </summary>
    private static void Quad(VertexHelper vh, Vector2 min, Vector2 max, Vector2 uvTl, Vector2 uvBr, Rgba32 c)
    {
        var i = vh.CurrentVertCount;
        vh.AddVert(new Vector3(min.X, min.Y, 0f), c, new Vector2(uvTl.X, uvBr.Y));
        vh.AddVert(new Vector3(min.X, max.Y, 0f), c, uvTl);
        vh.AddVert(new Vector3(max.X, max.Y, 0f), c, new Vector2(uvBr.X, uvTl.Y));
        vh.AddVert(new Vector3(max.X, min.Y, 0f), c, uvBr);
        vh.AddTriangle(i, i + 1, i + 2);
        vh.AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>
    /// Turns a point into its fractions of the rectangle and applies them to the UV range, with v
    /// running from uvBr.Y at the bottom to uvTl.Y at the top. A side of zero length uses fraction
    /// 0 and avoids a division by zero.
    /// </summary>
    private static Vector2 UvAt(RectF r, Vector2 p, Vector2 uvTl, Vector2 uvBr)
    {
        var fx = r.Width > 0f ? (p.X - r.X) / r.Width : 0f;
        var fy = r.Height > 0f ? (p.Y - r.Y) / r.Height : 0f;
        return new Vector2(uvTl.X + (uvBr.X - uvTl.X) * fx, uvBr.Y + (uvTl.Y - uvBr.Y) * fy);
    }

    private void Fill(VertexHelper vh, RectF r, Vector2 uvTl, Vector2 uvBr, Rgba32 c)
    {
        var f = _fillAmount;
        if (f <= 0f)
            return;
        switch (_fillMethod)
        {
            case FillMethodType.Horizontal:
            {
                // The picture is cropped, not squeezed, because the UVs are taken at the cut
                // edges. At width 200 and amount 0.25, w is 50: the Right origin shows the last 50
                // units, and other values show the first 50.
                var w = r.Width * f;
                var x0 = _fillOrigin == (int)OriginHorizontal.Right ? r.XMax - w : r.X;
                var min = new Vector2(x0, r.Y);
                var max = new Vector2(x0 + w, r.YMax);
                Quad(vh, min, max, UvAt(r, new Vector2(min.X, max.Y), uvTl, uvBr), UvAt(r, new Vector2(max.X, min.Y), uvTl, uvBr), c);
                return;
            }
            case FillMethodType.Vertical:
            {
                var h = r.Height * f;
                var y0 = _fillOrigin == (int)OriginVertical.Top ? r.YMax - h : r.Y;
                var min = new Vector2(r.X, y0);
                var max = new Vector2(r.XMax, y0 + h);
                Quad(vh, min, max, UvAt(r, new Vector2(min.X, max.Y), uvTl, uvBr), UvAt(r, new Vector2(max.X, min.Y), uvTl, uvBr), c);
                return;
            }
        }

        var (center, start, total) = RadialFrame(r);
        var sign = _fillClockwise ? -1f : 1f;
        var sweep = total * f;
        // Angles are measured from the start in the direction of the turn, so both directions
        // share the code below. The two ends are always present, and corners passed on the way are
        // added so that the fan follows the rectangle's outline instead of cutting across it.
        var angles = new List<float> { 0f, sweep };
        Span<Vector2> corners = [new(r.X, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.Y)];
        foreach (var corner in corners)
        {
            var d = corner - center;
            // A corner that is itself the turning point, as in Radial90, has no direction from the
            // centre.
            if (d.LengthSquared() < 1e-8f)
                continue;
            var rel = Normalize360(sign * (MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - start));
            // The margin leaves out corners that coincide with either end and would add empty
            // triangles. On a square filled to half, clockwise from the bottom, the sweep is 180:
            // corners at 45 and 135 are kept, those at 225 and 315 are not.
            if (rel > 1e-4f && rel < sweep - 1e-4f)
                angles.Add(rel);
        }
        // The fan joins neighbouring entries, so they must be in sweep order.
        angles.Sort();

        var centerIndex = vh.CurrentVertCount;
        vh.AddVert(new Vector3(center, 0f), c, UvAt(r, center, uvTl, uvBr));
        foreach (var rel in angles)
        {
            var a = (start + sign * rel) * MathF.PI / 180f;
            var p = ToBoundary(r, center, new Vector2(MathF.Cos(a), MathF.Sin(a)));
            vh.AddVert(new Vector3(p, 0f), c, UvAt(r, p, uvTl, uvBr));
        }
        // The boundary point of angles[k - 1] has index centerIndex + k, so n angles give n - 1
        // triangles.
        for (var k = 1; k < angles.Count; k++)
        {
            // Clockwise winding either way, as the quads.
            if (_fillClockwise)
                vh.AddTriangle(centerIndex, centerIndex + k, centerIndex + k + 1);
            else
                vh.AddTriangle(centerIndex, centerIndex + k + 1, centerIndex + k);
        }
    }

    /// <summary>The turning point, the start angle (degrees, counter-clockwise from +x) and the full sweep of a radial fill.</summary>
    private (Vector2 Center, float Start, float Total) RadialFrame(RectF r)
    {
        var cw = _fillClockwise;
        switch (_fillMethod)
        {
            case FillMethodType.Radial90:
            {
                // The inward angle points into the rectangle, and the start lies half a sweep to
                // one side of it. For BottomLeft, clockwise runs from 90 down to 0 and
                // counter-clockwise from 0 up to 90. The mask wraps any origin into 0 to 3, so 5
                // acts as 1.
                var (corner, inward) = (Origin90)(_fillOrigin & 3) switch
                {
                    Origin90.TopLeft => (new Vector2(r.X, r.YMax), 315f),
                    Origin90.TopRight => (new Vector2(r.XMax, r.YMax), 225f),
                    Origin90.BottomRight => (new Vector2(r.XMax, r.Y), 135f),
                    _ => (new Vector2(r.X, r.Y), 45f),
                };
                return (corner, cw ? inward + 45f : inward - 45f, 90f);
            }
            case FillMethodType.Radial180:
            {
                var (edge, inward) = (Origin180)(_fillOrigin & 3) switch
                {
                    Origin180.Left => (new Vector2(r.X, r.Center.Y), 0f),
                    Origin180.Top => (new Vector2(r.Center.X, r.YMax), 270f),
                    Origin180.Right => (new Vector2(r.XMax, r.Center.Y), 180f),
                    _ => (new Vector2(r.Center.X, r.Y), 90f),
                };
                return (edge, cw ? inward + 90f : inward - 90f, 180f);
            }
            default:
            {
                // A full turn has no inward direction, so the start is the same for both
                // directions.
                var start = (Origin360)(_fillOrigin & 3) switch
                {
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    Origin360.Left => 180f,
                    _ => 270f,
                };
                return (r.Center, start, 360f);
            }
        }
    }

    private static float Normalize360(float degrees)
    {
        // The remainder keeps the sign of its left operand, so -90 stays -90 here and becomes 270
        // below.
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    /// <summary>Where a ray from a point inside (or on the edge of) the rectangle leaves it.</summary>
    private static Vector2 ToBoundary(RectF r, Vector2 from, Vector2 dir)
    {
        // Takes the nearest edge in the ray's direction. From the middle of a 100 by 100
        // rectangle, direction (0.6, 0.8) meets the right edge at 83.3 and the top at 62.5, so it
        // leaves through the top. The tolerance matters for rays along an edge: the cosine of 90
        // degrees comes out slightly off zero, and from a corner that would give t = 0 and
        // collapse the point.
        var t = float.MaxValue;
        if (dir.X > 1e-6f)
            t = MathF.Min(t, (r.XMax - from.X) / dir.X);
        else if (dir.X < -1e-6f)
            t = MathF.Min(t, (r.X - from.X) / dir.X);
        if (dir.Y > 1e-6f)
            t = MathF.Min(t, (r.YMax - from.Y) / dir.Y);
        else if (dir.Y < -1e-6f)
            t = MathF.Min(t, (r.Y - from.Y) / dir.Y);
        if (t == float.MaxValue)
            t = 0f;
        // Clamping removes rounding errors that would put the point just outside the rectangle.
        var p = from + dir * t;
        return new Vector2(Math.Clamp(p.X, r.X, r.XMax), Math.Clamp(p.Y, r.Y, r.YMax));
    }

    /// <summary>
    /// Cuts rectangle and texture at the borders into a 3 by 3 grid. Corners keep their border
    /// size, edges stretch along one axis and the centre along both.
    /// </summary>
    private void Sliced(VertexHelper vh, RectF r, Sprite sprite, Rgba32 c)
    {
        var ppu = sprite.PixelsPerUnit / (Canvas?.ReferencePixelsPerUnit ?? 100f) * _pixelsPerUnitMultiplier;
        var b = sprite.Border; // texels: left, bottom, right, top
        var left = b.X / ppu;
        var bottom = b.Y / ppu;
        var right = b.Z / ppu;
        var top = b.W / ppu;
        // Borders wider than the rectangle shrink together.
        var sx = left + right > r.Width && left + right > 0f ? r.Width / (left + right) : 1f;
        var sy = bottom + top > r.Height && bottom + top > 0f ? r.Height / (bottom + top) : 1f;
        // Borders of 30 and 30 in a width of 40 give sx = 2/3, so each becomes 20 and no room is
        // left for the middle column.
        left *= sx;
        right *= sx;
        bottom *= sy;
        top *= sy;

        float[] xs = [r.X, r.X + left, r.XMax - right, r.XMax];
        float[] ys = [r.Y, r.Y + bottom, r.YMax - top, r.YMax];
        var (uvTl, uvBr) = sprite.Uv;
        var tw = (float)sprite.Texture.Width;
        var th = (float)sprite.Texture.Height;
        // UV cuts use the unscaled border texels, so a shrunken corner still shows its whole piece
        // of the sprite. Entries pair by index with xs, and vs with ys.
        float[] us = [uvTl.X, uvTl.X + b.X / tw, uvBr.X - b.Z / tw, uvBr.X];
        float[] vs = [uvBr.Y, uvBr.Y - b.Y / th, uvTl.Y + b.W / th, uvTl.Y]; // bottom to top
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !_fillCenter)
                    continue;
                // Columns or rows without extent, such as a missing border on one side, add no
                // vertices.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f)
                    continue;
                Quad(vh, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                    new Vector2(us[x], vs[y + 1]), new Vector2(us[x + 1], vs[y]), c);
            }
        }
    }

    /// <summary>
    /// Shared by the setters: an equal value returns early, so assigning the same value every frame
    /// costs no mesh rebuild.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetVerticesDirty();
    }
}
