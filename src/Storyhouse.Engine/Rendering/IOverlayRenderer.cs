namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Something drawn over every camera in screen pixels (origin bottom-left): screen-space canvases. Overlays
/// draw in ascending <see cref="OverlayOrder"/>, after all cameras.
/// </summary>
public interface IOverlayRenderer
{
    int OverlayOrder { get; }

    bool IsOverlayVisible { get; }

    /// <summary>Adds draws to the overlay pass; positions are screen pixels.</summary>
    void RenderOverlay(DrawList list);
}
