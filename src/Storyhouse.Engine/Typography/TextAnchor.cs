namespace Storyhouse.Engine.Typography;

/// <summary>Where a text sits in its box: vertical position (upper, middle, lower) and horizontal alignment.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
