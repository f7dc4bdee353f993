namespace Storyhouse.Engine.Typography;

/// <summary>Wrap lines at the box width, or let them run past it.</summary>
public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}
