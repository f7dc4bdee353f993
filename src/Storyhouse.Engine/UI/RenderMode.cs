namespace Storyhouse.Engine.UI;

/// <summary>Where a canvas lies: over the screen, in front of a camera (filling its view), or in the scene.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}
