namespace Storyhouse.Engine.Typography;

/// <summary>Drop the lines that do not fit the box height, or let them run below it.</summary>
public enum VerticalWrapMode
{
    Truncate,
    Overflow,
}
