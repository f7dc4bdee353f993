using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>Clips everything below it to its rectangle (a scissor on screen) and refuses pointer hits outside it.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask2D : Behaviour, ICanvasRaycastFilter
{
    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);
}
