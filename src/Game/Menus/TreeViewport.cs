using TwistMatch.Engine.Interface;
using TwistMatch.Game.Manipulation;

namespace TwistMatch.Game.Menus;

/// <summary>
/// The tree's scroll view surface: a click on it (outside every node) lets go of the selection, the wheel over
/// it zooms, and its drags are reported to the drag reporter so a centring never fights the player's hand.
/// </summary>
public sealed class TreeViewport : Component, IPointerClickHandler, IBeginDragHandler, IEndDragHandler, IScrollHandler
{
    public LevelTree? tree;
    public ScrollRectUserDrag? userDrag;

    /// <summary>Zoom per wheel notch.</summary>
    public float wheelStep = ScrollRectUserDrag.ZoomStep;

    public bool OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || eventData.Dragging)
        {
            return false;
        }
        tree?.currentPage?.OnPageClicked();
        return true;
    }

    public void OnBeginDrag(PointerEventData eventData) => userDrag?.BeginDrag(1);

    public void OnEndDrag(PointerEventData eventData) => userDrag?.EndDrag();

    public bool OnScroll(PointerEventData eventData)
    {
        float y = eventData.ScrollDelta.Y;
        if (MathF.Abs(y) > 0.01f)
        {
            tree?.Zoom(y * wheelStep, eventData.Position);
        }
        return true;
    }
}
