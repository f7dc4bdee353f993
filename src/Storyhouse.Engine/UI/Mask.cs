using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>
/// Clips everything below it to its rectangle, like <see cref="RectMask2D"/>, and can hide its own graphic.
/// The clip is the rectangle, not the graphic's shape: a round mask picture clips as its bounding box.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Mask : Behaviour, ICanvasRaycastFilter
{
    /// <summary>Draws the mask's own graphic; when false the graphic still takes pointer hits.</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);
}
