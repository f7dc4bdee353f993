namespace Storyhouse.Engine.UI;

/// <summary>
/// What an element asks of the layout along each axis: a minimum, a preferred and a flexible size (a share
/// of the space left over). Negative values mean "no opinion". Several elements on one object: the highest
/// <see cref="LayoutPriority"/> with an opinion wins, the larger value among equals.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Called bottom-up before widths are handed out.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Called bottom-up after widths are set (a text's height depends on its width).</summary>
    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }
}
