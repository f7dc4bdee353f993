using System.Numerics;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>
/// A texture (a render texture, a downloaded picture) shown in a rectangle through <see cref="UvRect"/>:
/// normalised texture coordinates with the origin at the bottom-left, so moving it scrolls the picture
/// (with a repeating texture it scrolls endlessly).
/// </summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;
    private RectF _uvRect = RectF.Unit;

    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (_texture == value)
                return;
            _texture = value;
            SetVerticesDirty();
        }
    }

    public RectF UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value)
                return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => _texture;

    /// <summary>Sizes the rectangle to the texels the uv rectangle shows.</summary>
    public override void SetNativeSize()
    {
        if (_texture is null)
            return;
        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(MathF.Round(_texture.Width * _uvRect.Width), MathF.Round(_texture.Height * _uvRect.Height));
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = RectTransform.Rect;
        var c = Rgba32.From(Color);
        // The uv rectangle counts v upwards from the bottom; texture rows count down from the top.
        var u0 = _uvRect.X;
        var u1 = _uvRect.XMax;
        var vBottom = 1f - _uvRect.Y;
        var vTop = 1f - _uvRect.YMax;
        vh.AddVert(new Vector3(r.X, r.Y, 0f), c, new Vector2(u0, vBottom));
        vh.AddVert(new Vector3(r.X, r.YMax, 0f), c, new Vector2(u0, vTop));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0f), c, new Vector2(u1, vTop));
        vh.AddVert(new Vector3(r.XMax, r.Y, 0f), c, new Vector2(u1, vBottom));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
