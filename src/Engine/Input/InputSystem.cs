using System.Numerics;

namespace TwistMatch.Engine.Input;

/// <summary>
/// The action maps and the per-frame device state. Default maps: "Gameplay" (ClickPress, Position) and
/// "Touch" (PrimaryFingerPosition, SecondaryFingerPosition, SecondaryTouchContact, ScrollWheel).
/// The left mouse button stands for the first finger where there is no touch screen.
/// </summary>
public static class InputSystem
{
    private static readonly List<InputActionMap> Maps = [];
    private static readonly InputState Previous = new();

    public static InputState Current { get; } = new();

    public static IReadOnlyList<InputActionMap> ActionMaps => Maps;

    static InputSystem()
    {
        Reset();
    }

    internal static void Reset()
    {
        Maps.Clear();
        Current.CopyFrom(new InputState());
        Previous.CopyFrom(new InputState());
        var gameplay = new InputActionMap("Gameplay");
        // A click that went down and up within one frame still presses the action for that frame.
        gameplay.Add(new InputAction("ClickPress", InputActionType.Button, s => new Vector2(s.PrimaryPressed || s.WasMouseButtonPressed(0) ? 1 : 0, 0)));
        gameplay.Add(new InputAction("Position", InputActionType.Value, s => s.PrimaryPosition));
        Maps.Add(gameplay);
        var touch = new InputActionMap("Touch");
        touch.Add(new InputAction("PrimaryFingerPosition", InputActionType.Value, s => s.PrimaryPosition));
        touch.Add(new InputAction("SecondaryFingerPosition", InputActionType.Value, s => s.Touches.Count > 1 ? s.Touches[1].Position : Vector2.Zero));
        touch.Add(new InputAction("SecondaryTouchContact", InputActionType.Button, s => new Vector2(s.Touches.Count > 1 ? 1 : 0, 0)));
        touch.Add(new InputAction("ScrollWheel", InputActionType.Value, s => s.Wheel));
        Maps.Add(touch);
    }

    public static InputActionMap? FindMap(string name) => Maps.Find(m => m.Name == name);

    public static InputAction? FindAction(string map, string action) => FindMap(map)?.FindAction(action);

    public static void AddMap(InputActionMap map) => Maps.Add(map);

    /// <summary>
    /// Takes the frame's device state and raises the actions' phases. The state's one-shot events (presses,
    /// releases, typed text) are taken out of <paramref name="frame"/>: they belong to this frame only.
    /// </summary>
    public static void Process(InputState frame)
    {
        Previous.CopyFrom(Current);
        Current.CopyFrom(frame);
        frame.ClearEvents();
        foreach (InputActionMap m in Maps)
        {
            m.Process(Current);
        }
    }

    public static bool GetKey(Key k) => Current.IsKeyDown(k);

    /// <summary>The key went down this frame, also when it was released again before the frame ended.</summary>
    public static bool GetKeyDown(Key k) => (Current.IsKeyDown(k) && !Previous.IsKeyDown(k)) || Current.WasKeyPressed(k);

    /// <summary>The key went up this frame, also after a press within the same frame.</summary>
    public static bool GetKeyUp(Key k) => (!Current.IsKeyDown(k) && Previous.IsKeyDown(k)) || Current.WasKeyReleased(k);

    /// <summary>A press of the key this frame, counting the keyboard's auto-repeat of a held key (text editing, menus).</summary>
    public static bool GetKeyDownOrRepeat(Key k) => GetKeyDown(k) || Current.WasKeyPressed(k, includeRepeats: true);

    /// <summary>Text typed this frame.</summary>
    public static string TypedText => Current.TypedText;

    public static Vector2 MousePosition => Current.MousePosition;

    public static Vector2 MouseDelta => Current.MousePosition - Previous.MousePosition;

    public static Vector2 ScrollDelta => Current.Wheel;

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => Button(Current, button);

    /// <summary>The button went down this frame, also for a click that ended within the frame.</summary>
    public static bool GetMouseButtonDown(int button) =>
        (Button(Current, button) && !Button(Previous, button)) || Current.WasMouseButtonPressed(button);

    public static bool GetMouseButtonUp(int button) =>
        (!Button(Current, button) && Button(Previous, button)) || Current.WasMouseButtonReleased(button);

    private static bool Button(InputState s, int b) => b switch
    {
        0 => s.LeftButton,
        1 => s.RightButton,
        _ => s.MiddleButton,
    };
}
