using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Game.UI;

#pragma warning disable IDE1006 // the design's names: offsetOrder

namespace Storyhouse.Game.Effects;

/// <summary>
/// Draws a figure that sits inside a window just above that window: before its first frame, when its object
/// has a renderer and a window among its parents, the renderer's sorting order becomes the window's depth +
/// <see cref="offsetOrder"/> (the window's depth is set when it opens, before this runs). Outside a window
/// it changes nothing. In content: <c>{ "type": "SkeletonUIAutoOrder", "offsetOrder": 1 }</c>.
/// </summary>
public sealed class SkeletonUIAutoOrder : Behaviour
{
    public int offsetOrder = 1;

    protected override void Start()
    {
        if (GetComponent<Renderer>() is not { } renderer || GetComponentInParent<UIWindowBase>(includeInactive: true) is not { } window)
            return;
        renderer.SortingOrder = window.Depth + offsetOrder;
    }
}
