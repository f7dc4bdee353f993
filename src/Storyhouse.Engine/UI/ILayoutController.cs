namespace Storyhouse.Engine.UI;

/// <summary>
/// Something that sets rectangle sizes during layout, top-down: a size fitter its own rectangle, a layout
/// group its children's. Widths are set for the whole tree before heights.
/// </summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
