using ShimSkiaSharp;

namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Weighs what drawing an SVG will cost, on the drawing commands the SVG library made of it, before it is
/// drawn: each draw costs the texels it covers times what a texel of it costs, and a picture that would
/// take more than a couple of seconds is refused. A texel is cheap when an opaque colour covers it and
/// dear when it is blended (a translucent colour, a gradient, a group's opacity, a mask), because the
/// rasteriser writes straight alpha; filters cost more per texel still. The costs are what this rasteriser
/// was measured to take, in nanoseconds a texel; a draw counts its whole bounds, clipped to the picture.
/// </summary>
internal static class SvgCost
{
    /// <summary>A couple of seconds of drawing.</summary>
    public const double MaxCost = 2e9;

    private const double Opaque = 0.2;
    private const double Blended = 17;
    private const double Layer = 17;
    private const double Pattern = 20;
    private const double Image = 20;

    // Pictures drawn inside pictures (patterns, images of elements) nest no deeper than this.
    private const int MaxNesting = 16;

    public static void Check(SKPicture model, SkiaSharp.SKRect bounds, float scaleX, float scaleY, string path)
    {
        var walk = new Walk(new SKRect(bounds.Left, bounds.Top, bounds.Right, bounds.Bottom), (double)scaleX * scaleY);
        var cost = walk.Picture(model, SKMatrix.Identity, 0);
        if (cost > MaxCost)
            throw new PictureException(path, $"takes too much drawing: about {cost / 1e9:0.#} s of filling, blending and filtering, when a picture may take {MaxCost / 1e9:0.#} s");
    }

    private sealed class Walk(SKRect clip, double texelsPerUnit)
    {
        public double Picture(SKPicture picture, SKMatrix start, int nesting)
        {
            if (nesting > MaxNesting)
                return double.PositiveInfinity;
            var saved = new Stack<SKMatrix>();
            var m = start;
            double cost = 0;
            foreach (var command in picture.Commands ?? [])
            {
                switch (command)
                {
                    case SaveCanvasCommand:
                        saved.Push(m);
                        break;
                    case SaveLayerCanvasCommand layer:
                        saved.Push(m);
                        // The layer is cleared, drawn into and blended back over its whole extent.
                        cost += Area(layer.Bounds ?? clip, m, identityBounds: layer.Bounds is null) * (Layer + PaintCost(layer.Paint, m, nesting));
                        break;
                    case RestoreCanvasCommand:
                        if (saved.Count > 0)
                            m = saved.Pop();
                        break;
                    case SetMatrixCanvasCommand set:
                        m = start.PreConcat(set.TotalMatrix);
                        break;
                    case DrawPathCanvasCommand draw when draw.Path is { } p:
                        var b = p.Bounds;
                        if (draw.Paint is { Style: not SKPaintStyle.Fill } stroke)
                        {
                            var half = Math.Max(stroke.StrokeWidth, 1f) / 2f;
                            b = new SKRect(b.Left - half, b.Top - half, b.Right + half, b.Bottom + half);
                        }
                        cost += Area(b, m) * DrawCost(draw.Paint, m, nesting);
                        break;
                    case DrawImageCanvasCommand image:
                        cost += Area(image.Dest, m) * Image;
                        break;
                    case DrawPictureCanvasCommand inner when inner.Picture is { } nested:
                        cost += Picture(nested, m, nesting + 1);
                        break;
                }
                if (cost > MaxCost)
                    return cost;
            }
            return cost;
        }

        /// <summary>Texels a rectangle of the picture covers once drawn, within the picture.</summary>
        private double Area(SKRect rect, SKMatrix m, bool identityBounds = false)
        {
            var r = identityBounds ? rect : m.MapRect(rect);
            var w = Math.Min(r.Right, clip.Right) - Math.Max(r.Left, clip.Left);
            var h = Math.Min(r.Bottom, clip.Bottom) - Math.Max(r.Top, clip.Top);
            if (!(w > 0) || !(h > 0))
                return 0;
            return (double)w * h * texelsPerUnit;
        }

        private double DrawCost(SKPaint? paint, SKMatrix m, int nesting)
        {
            if (paint is null)
                return Opaque;
            var opaque = paint.Shader is null or ColorShader && (paint.Color?.Alpha ?? 255) == 255
                && paint.BlendMode == SKBlendMode.SrcOver && paint.ColorFilter is null && paint.ImageFilter is null;
            return (opaque ? Opaque : Blended) + PaintCost(paint, m, nesting);
        }

        /// <summary>What a paint adds a texel beyond blending: its shader, colour filter and image filter.</summary>
        private double PaintCost(SKPaint? paint, SKMatrix m, int nesting)
        {
            if (paint is null)
                return 0;
            double cost = 0;
            cost += paint.Shader switch
            {
                PictureShader pattern => Pattern + TileCost(pattern, nesting),
                PerlinNoiseFractalNoiseShader noise => 15 + 3 * Math.Max(1, noise.NumOctaves),
                PerlinNoiseTurbulenceShader noise => 15 + 3 * Math.Max(1, noise.NumOctaves),
                null or ColorShader => 0,
                _ => 0, // gradients: the blending cost covers them
            };
            if (paint.ColorFilter is not null)
                cost += 22;
            if (paint.ImageFilter is { } filter)
                cost += FilterCost(filter, m, nesting, new HashSet<SKImageFilter>(ReferenceEqualityComparer.Instance));
            return cost;
        }

        // A pattern's tile is drawn once and repeated by the shader: its own drawing is counted once, per texel
        // spread over nothing, so it only adds when it is dear in itself.
        private double TileCost(PictureShader pattern, int nesting) =>
            pattern.Src is { } tile ? Picture(tile, SKMatrix.Identity, nesting + 1) / Math.Max(1.0, clip.Width * clip.Height * texelsPerUnit) : 0;

        /// <summary>Nanoseconds a texel for a filter graph, each step counted once however often it is an input.</summary>
        private double FilterCost(SKImageFilter? filter, SKMatrix m, int nesting, HashSet<SKImageFilter> seen)
        {
            if (filter is null || !seen.Add(filter))
                return 0;
            double Inputs(params SKImageFilter?[] inputs) => inputs.Sum(i => FilterCost(i, m, nesting, seen));
            return filter switch
            {
                BlurImageFilter f => 8 + Inputs(f.Input),
                OffsetImageFilter f => 1 + Inputs(f.Input),
                ColorFilterImageFilter f => 22 + Inputs(f.Input),
                DilateImageFilter f => 30 + 60 * Math.Max(f.RadiusX, f.RadiusY) + Inputs(f.Input),
                ErodeImageFilter f => 30 + 60 * Math.Max(f.RadiusX, f.RadiusY) + Inputs(f.Input),
                MatrixConvolutionImageFilter f => 50.0 * Math.Max(1, f.KernelSize.Width) * Math.Max(1, f.KernelSize.Height) + Inputs(f.Input),
                DistantLitDiffuseImageFilter f => 110 + Inputs(f.Input),
                DistantLitSpecularImageFilter f => 110 + Inputs(f.Input),
                PointLitDiffuseImageFilter f => 110 + Inputs(f.Input),
                PointLitSpecularImageFilter f => 110 + Inputs(f.Input),
                SpotLitDiffuseImageFilter f => 110 + Inputs(f.Input),
                SpotLitSpecularImageFilter f => 110 + Inputs(f.Input),
                DisplacementMapEffectImageFilter f => 20 + Inputs(f.Input, f.Displacement),
                MergeImageFilter f => 10 * Math.Max(1, f.Filters?.Length ?? 0) + Inputs(f.Filters ?? []),
                BlendModeImageFilter f => 10 + Inputs(f.Background, f.Foreground),
                ArithmeticImageFilter f => 10 + Inputs(f.Background, f.Foreground),
                TileImageFilter f => 10 + Inputs(f.Input),
                ShaderImageFilter f => 15 + PaintCost(new SKPaint { Shader = f.Shader }, m, nesting),
                PaintImageFilter f => DrawCost(f.Paint, m, nesting),
                PictureImageFilter f => 15 + (f.Picture is { } p ? Picture(p, m, nesting + 1) / Math.Max(1.0, clip.Width * clip.Height * texelsPerUnit) : 0),
                _ => 10,
            };
        }
    }
}
