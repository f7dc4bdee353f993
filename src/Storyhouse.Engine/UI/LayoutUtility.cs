/*
 * Answers how much room an object asks for on either axis by scanning the components on that one
 * object, not its children. The size getters funnel into GetLayoutProperty, which picks one
 * winning value among the layout elements, and TakesPart separately tells a layout group whether
 * to count the object. Nothing is cached, so a result is as fresh as the values the elements hold
 * at the call.
 */
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.UI;

/// <summary>Reads the sizes an object's layout elements ask for (see <see cref="ILayoutElement"/> for how they combine).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) =>
        axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinHeight, 0f);

    /// <summary>
    /// The minimum wins when it is larger: a minimum of 80 with a preferred width of 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinWidth, 0f), GetLayoutProperty(rect, static e => e.PreferredWidth, 0f));

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinHeight, 0f), GetLayoutProperty(rect, static e => e.PreferredHeight, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleWidth, 0f);

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleHeight, 0f);

    /// <summary>
    /// Highest LayoutPriority wins, and equal priorities take the larger value. With 40 at priority
    /// 0 and 30 at priority 1 the result is 30.
    /// </summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        var value = defaultValue;
        var priority = int.MinValue;
        for (var cIndex = 0; cIndex < rect.GameObject.Components.Count; cIndex++)
        {
            var c = rect.GameObject.Components[cIndex];
            if (c is not ILayoutElement e || c.IsDestroyed || (c is Behaviour b && !b.IsActiveAndEnabled))
                continue;
            var p = e.LayoutPriority;
            if (p < priority)
                continue;
            // A negative value means no opinion and leaves the priority untouched, so -1 at
            // priority 1 still lets 40 at priority 0 through.
            var v = property(e);
            if (v < 0f)
                continue;
            if (p > priority)
            {
                value = v;
                priority = p;
            }
            else if (v > value)
            {
                value = v;
            }
        }
        return value;
    }

    /// <summary>Whether the object takes part in its parent's layout group.</summary>
    internal static bool TakesPart(RectTransform rect)
    {
        if (!rect.GameObject.ActiveInHierarchy)
            return false;
        for (var cIndex = 0; cIndex < rect.GameObject.Components.Count; cIndex++)
        {
            var c = rect.GameObject.Components[cIndex];
            // A disabled LayoutElement cannot take the object out of the layout.
            if (c is LayoutElement { IsActiveAndEnabled: true, IgnoreLayout: true })
                return false;
        }
        return true;
    }
}
