/*
 * Records the pointer events that reach a component, so that a test can compare their order with
 * an expected list. The handlers pass through Note, which writes the entry first and then returns
 * Handles, so an event is logged even when the recorder declines it.
 */
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Tests.Interface;

/// <summary>Logs every pointer event it receives as "name:event" into a shared list; whether it handles them is set per test.</summary>
internal sealed class EventRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>
    /// Starts as a list of its own; give several recorders the same list to see the order of events
    /// between them.
    /// </summary>
    public List<string> Log { get; set; } = [];

    /// <summary>
    /// Matters only for down, click, drop and scroll, which return it; the other handlers drop the
    /// result.
    /// </summary>
    public bool Handles { get; set; } = true;

    public bool DisableThreshold { get; set; }

    private bool Note(string what)
    {
        Log.Add($"{Name}:{what}");
        return Handles;
    }

    public bool OnPointerDown(PointerEventData e) => Note("down");

    public void OnPointerUp(PointerEventData e) => Note("up");

    public bool OnPointerClick(PointerEventData e) => Note("click");

    public void OnPointerEnter(PointerEventData e) => Note("enter");

    public void OnPointerExit(PointerEventData e) => Note("exit");

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        Note("potential");
        // Only ever switches the threshold off; otherwise the event keeps the value it came with.
        if (DisableThreshold)
        {
            e.UseDragThreshold = false;
        }
    }

    public void OnBeginDrag(PointerEventData e) => Note("begin");

    public void OnDrag(PointerEventData e) => Note("drag");

    public void OnEndDrag(PointerEventData e) => Note("end");

    public bool OnDrop(PointerEventData e) => Note("drop");

    public bool OnScroll(PointerEventData e) => Note("scroll");
}
