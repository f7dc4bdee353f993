using System.Numerics;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// A rectangle of a texture shown in the world: <see cref="Rect"/> in texels (origin top-left of the
/// texture), <see cref="Pivot"/> normalised from the rectangle's bottom-left, <see cref="PixelsPerUnit"/>
/// texels per world unit (100 for the game's pictures).
/// </summary>
public sealed class Sprite : Asset
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(Texture2D texture, RectInt? rect = null, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new RectInt(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        if (!(pixelsPerUnit > 0f))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be above 0");
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D Texture { get; }

    public RectInt Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>
    /// Nine-slice borders in texels: left, bottom, right, top. Sliced drawing keeps them at their size and
    /// stretches the middle.
    /// </summary>
    public Vector4 Border
    {
        get => _border;
        init
        {
            if (value.X < 0 || value.Y < 0 || value.Z < 0 || value.W < 0 || value.X + value.Z > Rect.Width || value.Y + value.W > Rect.Height)
                throw new ArgumentOutOfRangeException(nameof(Border), value, $"borders must be 0 or more and fit the {Rect.Width}x{Rect.Height} sprite");
            _border = value;
        }
    }

    private readonly Vector4 _border;

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates of the rectangle: (uMin, vTop) and (uMax, vBottom), v = 0 at the texture's top row.</summary>
    public (Vector2 TopLeft, Vector2 BottomRight) Uv =>
        (new Vector2(Rect.X / (float)Texture.Width, Rect.Y / (float)Texture.Height),
         new Vector2(Rect.XMax / (float)Texture.Width, Rect.YMax / (float)Texture.Height));

    /// <summary>Local-space corners (bottom-left, top-right) around the pivot, in world units.</summary>
    public (Vector2 Min, Vector2 Max) LocalBounds
    {
        get
        {
            var size = Size;
            var min = -Pivot * size;
            return (min, min + size);
        }
    }

    public override IEnumerable<Asset> Dependencies => [Texture];
}
