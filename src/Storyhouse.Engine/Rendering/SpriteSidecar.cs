using System.Numerics;
using System.Text.Json;
using Storyhouse.Engine.Content;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// How a picture is used as a sprite, from a small file beside it ("Texture/UI/panel.sprite" for
/// "Texture/UI/panel.svg") or from an atlas entry:
/// <code>
/// { "pivot": [0.5, 0], "border": [24, 24, 24, 24], "pixelsPerUnit": 100 }
/// </code>
/// "pivot" is normalised from the picture's bottom-left (default the centre); "border" is the nine-slice
/// border in picture pixels, left, bottom, right, top (default none); "pixelsPerUnit" defaults to 100.
/// </summary>
internal readonly record struct SpriteSidecar(Vector2? Pivot, Vector4? Border, float? PixelsPerUnit)
{
    public const string Extension = ".sprite";

    public static readonly string[] Keys = ["pivot", "border", "pixelsPerUnit"];

    /// <summary>Reads the sidecar keys of an object; other keys are left to the caller.</summary>
    public static SpriteSidecar Read(JsonElement e, string location, ReadContext ctx)
    {
        Vector2? pivot = null;
        Vector4? border = null;
        float? ppu = null;
        var prefix = location == "$" ? "$." : location + ".";
        if (e.TryGetProperty("pivot", out var p))
            pivot = (Vector2)ValueReader.Read(p, typeof(Vector2), prefix + "pivot", ctx)!;
        if (e.TryGetProperty("border", out var b))
        {
            var v = (Vector4)ValueReader.Read(b, typeof(Vector4), prefix + "border", ctx)!;
            if (v.X < 0 || v.Y < 0 || v.Z < 0 || v.W < 0)
                throw ValueReader.Fault(ctx, prefix + "border", "borders are 0 or more picture pixels: left, bottom, right, top");
            border = v;
        }
        if (e.TryGetProperty("pixelsPerUnit", out var u))
        {
            var v = (float)ValueReader.Read(u, typeof(float), prefix + "pixelsPerUnit", ctx)!;
            if (!(v > 0f) || !float.IsFinite(v))
                throw ValueReader.Fault(ctx, prefix + "pixelsPerUnit", "pixels per unit must be above 0");
            ppu = v;
        }
        return new SpriteSidecar(pivot, border, ppu);
    }

    /// <summary>
    /// A sprite over <paramref name="rect"/> of <paramref name="texture"/>, whose texels are
    /// <paramref name="texelScale"/> per picture pixel; faults name <paramref name="location"/>.
    /// </summary>
    public Sprite Create(Texture2D texture, RectInt rect, float texelScale, string location, ReadContext ctx)
    {
        var border = (Border ?? Vector4.Zero) * texelScale;
        if (border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw ValueReader.Fault(ctx, location, $"the border {Border} does not fit the {rect.Width / texelScale}x{rect.Height / texelScale} picture");
        return new Sprite(texture, rect, Pivot, (PixelsPerUnit ?? Sprite.DefaultPixelsPerUnit) * texelScale) { Border = border };
    }
}
