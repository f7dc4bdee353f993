/*
 * Turns pointer callbacks into short strings, so that a test can compare which object got which
 * event and in what order. PointerRecorder handles the whole set of pointer and drag events, while
 * ClickOnly leaves all but the click to be taken by a parent.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;

namespace Storyhouse.Engine.Tests.Input;

/// <summary>Writes every pointer event it gets to a shared list as "Event:object".</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler, IDropHandler
{
    /// <summary>
    /// Tests replace this with one list for several recorders, which keeps the order of events
    /// across objects.
    /// </summary>
    public List<string> Log = [];

    public int LastClickCount;

    private void Note(string what) => Log.Add($"{what}:{Name}");

    public void OnPointerDown(PointerEventData eventData) => Note("Down");

    public void OnPointerUp(PointerEventData eventData) => Note("Up");

    public void OnPointerClick(PointerEventData eventData)
    {
        // Holds the count of the latest click and stays 0 until the first one.
        LastClickCount = eventData.ClickCount;
        Note("Click");
    }

    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag");

    public void OnDrag(PointerEventData eventData) => Note("Drag");

    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag");

    public void OnPointerEnter(PointerEventData eventData) => Note("Enter");

    public void OnPointerExit(PointerEventData eventData) => Note("Exit");

    public void OnDrop(PointerEventData eventData) => Note("Drop");
}

/// <summary>Takes clicks only; for the cases where a parent handles the rest.</summary>
internal sealed class ClickOnly : Behaviour, IPointerClickHandler
{
    public List<string> Log = [];

    public void OnPointerClick(PointerEventData eventData) => Log.Add($"Click:{Name}");
}
