using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;

#pragma warning disable IDE1006 // the design's names: dragSpeed

namespace Storyhouse.Game.House;

/// <summary>
/// The house's drag surface (an object with a 2D collider behind everything in the scene): a finger's drag
/// pans the camera along the house so the house follows the finger, the mouse wheel pans it too, and the
/// camera never goes past the house's ends. Under the main menu a drag holds the drift and lets it go on
/// when it ends. Nothing pans while a camera move runs, nor while the house is still closed (the surface
/// switches itself off).
/// </summary>
public sealed class RoomDragController : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>1 keeps the house under the finger.</summary>
    public float dragSpeed = 1f;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (RoomSceneManager.Instance is { IsMove: false } house && RoomSceneManager.CurrentOpenMode == RoomSceneManager.EOpenMode.None)
            house.CameraMainMotion(false);
    }

    public void OnDrag(PointerEventData eventData) => RoomSceneManager.Instance?.DragBy(eventData.Delta.X, dragSpeed);

    public void OnEndDrag(PointerEventData eventData)
    {
        if (RoomSceneManager.Instance is { IsMove: false } house && RoomSceneManager.CurrentOpenMode == RoomSceneManager.EOpenMode.None)
            house.CameraMainMotion(true);
    }

    public void OnScroll(PointerEventData eventData) => RoomSceneManager.Instance?.ScrollBy(eventData.ScrollDelta.Y, dragSpeed);

    protected override void OnEnable()
    {
        if (!RoomSceneManager.IsHouseOpen)
            Enabled = false;
    }
}
