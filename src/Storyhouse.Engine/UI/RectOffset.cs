/*
 * Holds four edge insets; a layout group starts its children from Left and Top and subtracts the
 * summed sides from its free space.
 */
namespace Storyhouse.Engine.UI;

/// <summary>Padding inside a rectangle, in canvas units.</summary>
public sealed class RectOffset
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public RectOffset()
    {
    }

    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    /// <summary>
    /// Recomputed on each read, so field edits show at once: Left 10 and Right 5 give 15.
    /// </summary>
    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}
