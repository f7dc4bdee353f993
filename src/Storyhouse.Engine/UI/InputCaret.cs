/*
 * Draws one coloured bar from the position, size and visibility last given to Place, which marks
 * the mesh dirty only when something differs.
 */
using System.Numerics;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>The caret of an <see cref="InputField"/>: a thin bar its field places and blinks. Added by the field.</summary>
public sealed class InputCaret : Graphic
{
    private Vector2 _bottomLeft;
    private Vector2 _size;
    private bool _visible;

    public bool Visible => _visible;

    /// <summary>
    /// The field calls this every frame, so the comparison limits rebuilds to moves, colour changes
    /// and blinks. The position is in this graphic's own local space.
    /// </summary>
    internal void Place(Vector2 bottomLeft, Vector2 size, Color color, bool visible)
    {
        if (_bottomLeft == bottomLeft && _size == size && _visible == visible && Color == color)
            return;
        _bottomLeft = bottomLeft;
        _size = size;
        _visible = visible;
        Color = color;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        // A hidden caret leaves the cleared mesh empty and the object itself active.
        if (!_visible)
            return;
        var c = Rgba32.From(Color);
        var min = _bottomLeft;
        var max = _bottomLeft + _size;
        vh.AddVert(new Vector3(min.X, min.Y, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(min.X, max.Y, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(max.X, max.Y, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(max.X, min.Y, 0f), c, Vector2.Zero);
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
