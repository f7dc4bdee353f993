using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.UI;

/// <summary>
/// Lays out a tree of rectangles: layout inputs bottom-up, then sizes top-down, widths for the whole tree
/// before heights (so texts know their width before they say how tall they are), then every rectangle's
/// transform brought in line. The canvases run it every frame; call it to read sizes at once after a change.
/// </summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root.Transform);

    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        // Layout runs every canvas update; nothing to mark.
    }

    internal static void Rebuild(Transform root)
    {
        if (!root.GameObject.ActiveInHierarchy)
            return;
        Calculate(root, horizontal: true);
        Set(root, horizontal: true);
        Calculate(root, horizontal: false);
        Set(root, horizontal: false);
        SyncAll(root);
    }

    private static void Calculate(Transform t, bool horizontal)
    {
        if (!t.GameObject.ActiveInHierarchy)
            return;
        for (var childIndex = 0; childIndex < t.Children.Count; childIndex++)
        {
            var child = t.Children[childIndex];
            Calculate(child, horizontal);
        }
        for (var cIndex = 0; cIndex < t.GameObject.Components.Count; cIndex++)
        {
            var c = t.GameObject.Components[cIndex];
            if (c is ILayoutElement e && c is Behaviour { IsActiveAndEnabled: true })
            {
                if (horizontal)
                    e.CalculateLayoutInputHorizontal();
                else
                    e.CalculateLayoutInputVertical();
            }
        }
    }

    private static void Set(Transform t, bool horizontal)
    {
        if (!t.GameObject.ActiveInHierarchy)
            return;
        GetRect(t)?.Sync();
        // Controllers of the object's own size (fitters) before those of its children (groups).
        for (var pass = 0; pass < 2; pass++)
        {
            for (var cIndex = 0; cIndex < t.GameObject.Components.Count; cIndex++)
            {
                var c = t.GameObject.Components[cIndex];
                if (c is not ILayoutController controller || c is not Behaviour { IsActiveAndEnabled: true })
                    continue;
                if ((c is ContentSizeFitter) != (pass == 0))
                    continue;
                if (horizontal)
                    controller.SetLayoutHorizontal();
                else
                    controller.SetLayoutVertical();
            }
        }
        for (var childIndex = 0; childIndex < t.Children.Count; childIndex++)
        {
            var child = t.Children[childIndex];
            Set(child, horizontal);
        }
    }

    private static void SyncAll(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy)
            return;
        GetRect(t)?.Sync();
        for (var childIndex = 0; childIndex < t.Children.Count; childIndex++)
        {
            var child = t.Children[childIndex];
            SyncAll(child);
        }
    }

    private static RectTransform? GetRect(Transform t)
    {
        for (var cIndex = 0; cIndex < t.GameObject.Components.Count; cIndex++)
        {
            var c = t.GameObject.Components[cIndex];
            if (c is RectTransform r && !r.IsDestroyed)
                return r;
        }
        return null;
    }
}
