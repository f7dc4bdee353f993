using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Typography;

namespace Storyhouse.Engine.UI;

/// <summary>
/// Base of the groups that place their children: padding, how the children sit when they do not fill the
/// group, and the child list (active children with a rectangle, except those set to ignore layout). A group
/// places its children anchored at its top-left corner and says what size it wants from theirs.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    private readonly List<RectTransform> _children = [];
    private readonly float[] _totalMin = new float[2];
    private readonly float[] _totalPreferred = new float[2];
    private readonly float[] _totalFlexible = new float[2];

    public RectOffset Padding { get; set; } = new();

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    protected IReadOnlyList<RectTransform> RectChildren => _children;

    public float MinWidth => _totalMin[0];

    public float PreferredWidth => _totalPreferred[0];

    public float FlexibleWidth => _totalFlexible[0];

    public float MinHeight => _totalMin[1];

    public float PreferredHeight => _totalPreferred[1];

    public float FlexibleHeight => _totalFlexible[1];

    public int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _children.Clear();
        for (var childIndex = 0; childIndex < Transform.Children.Count; childIndex++)
        {
            var child = Transform.Children[childIndex];
            var rect = child.GameObject.GetComponent<RectTransform>();
            if (rect is not null && LayoutUtility.TakesPart(rect))
                _children.Add(rect);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => _totalMin[axis];

    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];

    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin[axis] = totalMin;
        _totalPreferred[axis] = totalPreferred;
        _totalFlexible[axis] = totalFlexible;
    }

    /// <summary>0 for left or upper, 0.5 for centre or middle, 1 for right or lower.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Where the children start along an axis when together (without padding) they need this much room.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        var available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> from the group's left (or top) edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        var size = axis == 0 ? rect.SizeDelta.X : rect.SizeDelta.Y;
        Place(rect, axis, pos, size, setSize: false);
    }

    /// <summary>Places a child and sets its size along an axis.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) =>
        Place(rect, axis, pos, size, setSize: true);

    private static void Place(RectTransform rect, int axis, float pos, float size, bool setSize)
    {
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        var topLeft = new Vector2(0f, 1f);
        if (min != topLeft)
            rect.AnchorMin = topLeft;
        if (max != topLeft)
            rect.AnchorMax = topLeft;
        var pivot = rect.Pivot;
        var delta = rect.SizeDelta;
        var position = rect.AnchoredPosition;
        if (axis == 0)
        {
            if (setSize)
                delta.X = size;
            position.X = pos + size * pivot.X;
        }
        else
        {
            if (setSize)
                delta.Y = size;
            position.Y = -pos - size * (1f - pivot.Y);
        }
        if (delta != rect.SizeDelta)
            rect.SizeDelta = delta;
        if (position != rect.AnchoredPosition)
            rect.AnchoredPosition = position;
    }
}
