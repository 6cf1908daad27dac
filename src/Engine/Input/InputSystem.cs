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
        gameplay.Add(new InputAction("ClickPress", InputActionType.Button, s => new Vector2(s.PrimaryPressed ? 1 : 0, 0)));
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

    /// <summary>Takes the frame's device state and raises the actions' phases.</summary>
    public static void Process(InputState frame)
    {
        Previous.CopyFrom(Current);
        Current.CopyFrom(frame);
        foreach (InputActionMap m in Maps)
        {
            m.Process(Current);
        }
    }

    public static bool GetKey(Key k) => Current.IsKeyDown(k);

    public static bool GetKeyDown(Key k) => Current.IsKeyDown(k) && !Previous.IsKeyDown(k);

    public static bool GetKeyUp(Key k) => !Current.IsKeyDown(k) && Previous.IsKeyDown(k);

    public static Vector2 MousePosition => Current.MousePosition;

    public static Vector2 MouseDelta => Current.MousePosition - Previous.MousePosition;

    public static Vector2 ScrollDelta => Current.Wheel;

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => Button(Current, button);

    public static bool GetMouseButtonDown(int button) => Button(Current, button) && !Button(Previous, button);

    public static bool GetMouseButtonUp(int button) => !Button(Current, button) && Button(Previous, button);

    private static bool Button(InputState s, int b) => b switch
    {
        0 => s.LeftButton,
        1 => s.RightButton,
        _ => s.MiddleButton,
    };
}
