using System.Numerics;

namespace Storyhouse.Engine.Raylib;

/// <summary>
/// Where the canvas sits in the window: scaled uniformly to fit, centred, bars on the sides or above and
/// below. Window coordinates have the origin at the top-left (raylib's); canvas coordinates at the
/// bottom-left with y up (the engine's screen points).
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, float Scale, int CanvasWidth, int CanvasHeight)
{
    public static Letterbox Fit(int canvasWidth, int canvasHeight, int windowWidth, int windowHeight)
    {
        if (canvasWidth <= 0 || canvasHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(canvasWidth), $"{canvasWidth}x{canvasHeight} is not a canvas size");
        var scale = MathF.Max(0f, MathF.Min(windowWidth / (float)canvasWidth, windowHeight / (float)canvasHeight));
        var width = canvasWidth * scale;
        var height = canvasHeight * scale;
        return new Letterbox((windowWidth - width) / 2f, (windowHeight - height) / 2f, width, height, scale, canvasWidth, canvasHeight);
    }

    /// <summary>A window point (top-left origin) in canvas pixels (bottom-left origin, y up); points on the bars fall outside the canvas.</summary>
    public Vector2 WindowToCanvas(Vector2 window)
    {
        if (Scale <= 0f)
            return new Vector2(-1f, -1f);
        var x = (window.X - X) / Scale;
        var fromTop = (window.Y - Y) / Scale;
        return new Vector2(x, CanvasHeight - fromTop);
    }

    /// <summary>A canvas point (bottom-left origin) in window coordinates (top-left origin).</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => new(X + canvas.X * Scale, Y + (CanvasHeight - canvas.Y) * Scale);
}
