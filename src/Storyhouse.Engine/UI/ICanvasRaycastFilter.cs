using System.Numerics;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>
/// Lets a component on a graphic's object, or on any parent, refuse pointer hits at some screen points
/// (a canvas group that does not block, a mask outside its rectangle, a hole in a tutorial mask).
/// </summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
