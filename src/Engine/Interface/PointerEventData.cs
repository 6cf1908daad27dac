using System.Numerics;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Interface;

/// <summary>
/// One pointer button's state as the event system follows it: where it is, where it went down, what it pressed,
/// what it drags. One instance per button, reused every frame.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public enum InputButton
    {
        Left,
        Right,
        Middle,
    }

    internal PointerEventData(InputButton button)
    {
        Button = button;
    }

    public InputButton Button { get; }

    /// <summary>-1 for the mouse, the finger's id for a touch.</summary>
    public int PointerId { get; internal set; } = -1;

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (y positive away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The element that handled the press (or would take the click).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>What was hit when the button went down, before bubbling.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The first element above the press point that takes clicks: a release must find the same one to click.</summary>
    public SceneObject? ClickTarget { get; internal set; }

    /// <summary>The element that takes this press's drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The drag target's handlers, gathered once per press: a drag sends to them every frame without looking again.</summary>
    internal readonly List<IDragHandler> DragHandlers = [];

    /// <summary>The deepest element under the pointer now.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public RaycastResult? PointerCurrentRaycast { get; internal set; }

    public RaycastResult? PointerPressRaycast { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A release over the pressed element still counts as a click (not after a drag moved elsewhere).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Whether the drag waits for the pointer to move the event system's threshold; a handler of the potential drag may switch it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; internal set; }

    public float ClickTime { get; internal set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public override string ToString() => $"{Button} at {Position} pressed {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"}";
}
