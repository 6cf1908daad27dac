using System.Numerics;
using TwistMatch.Engine.Input;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Input;

/// <summary>
/// Reads the window's mouse, keyboard and touch state into an engine <see cref="InputState"/>, converting
/// raylib's top-left pixels to the engine's bottom-left ones. Besides what is held, it reads the frame's events:
/// raylib's queue of pressed keys (a tap that went down and up between two frames is in it though the key is up
/// again), auto-repeats, releases, button presses and releases, and the queue of typed characters. raylib keeps
/// no queue of mouse buttons: a click that goes down and up between two of its input polls never reaches us. The
/// host polls once more in the middle of each frame (<see cref="PollMidFrame"/>) and keeps what that poll saw for
/// the next frame, so a click is lost only when it is shorter than half a frame.
/// </summary>
public static class RaylibInput
{
    private static readonly (Key Key, Rl.KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, Key> ByRaylib = KeyMap.ToDictionary(k => (int)k.Raylib, k => k.Key);
    private static readonly Rl.MouseButton[] Buttons = [Rl.MouseButton.Left, Rl.MouseButton.Right, Rl.MouseButton.Middle];

    // Wheel movement seen by a poll in the middle of the last frame, added to the next frame's.
    private static Vector2 _pendingWheel;

    /// <summary>
    /// Fills the frame's state. Events a poll in the middle of the last frame put there stay (the engine takes the
    /// events out of the state once it has used them), and this frame's are added.
    /// </summary>
    public static void Fill(InputState state, int screenHeight)
    {
        CollectEvents(state);
        Vector2 m = Rl.Raylib.GetMousePosition();
        state.MousePosition = new Vector2(m.X, screenHeight - m.Y);
        state.LeftButton = Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left);
        state.RightButton = Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Right);
        state.MiddleButton = Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Middle);
        state.Wheel = _pendingWheel + Rl.Raylib.GetMouseWheelMoveV();
        _pendingWheel = Vector2.Zero;
        state.Touches.Clear();
        // On desktops raylib mirrors the pressed mouse as touch 0; only count touches that are not that echo.
        int touches = Rl.Raylib.GetTouchPointCount();
        if (touches > 0 && !state.LeftButton)
        {
            for (int i = 0; i < touches; i++)
            {
                Vector2 t = Rl.Raylib.GetTouchPosition(i);
                state.Touches.Add(new TouchPoint(Rl.Raylib.GetTouchPointId(i), new Vector2(t.X, screenHeight - t.Y)));
            }
        }
        foreach ((Key key, Rl.KeyboardKey rk) in KeyMap)
        {
            state.SetKey(key, Rl.Raylib.IsKeyDown(rk));
        }
    }

    /// <summary>
    /// Polls the window once more, between drawing and presenting, and keeps the presses, releases, typed
    /// characters and wheel movement it saw for the next frame: the window library reports a press only when it
    /// is still down at a poll, so polling twice a frame halves the clicks it can miss.
    /// </summary>
    public static void PollMidFrame(InputState state)
    {
        Rl.Raylib.PollInputEvents();
        CollectEvents(state);
        _pendingWheel += Rl.Raylib.GetMouseWheelMoveV();
    }

    private static void CollectEvents(InputState state)
    {
        for (int b = 0; b < Buttons.Length; b++)
        {
            if (Rl.Raylib.IsMouseButtonPressed(Buttons[b]))
            {
                state.PressMouseButton(b);
            }
            if (Rl.Raylib.IsMouseButtonReleased(Buttons[b]))
            {
                state.ReleaseMouseButton(b);
            }
        }
        // The queue holds every press since the last frame, in order; it is empty once read.
        for (int k = (int)Rl.Raylib.GetKeyPressed(); k != 0; k = (int)Rl.Raylib.GetKeyPressed())
        {
            if (ByRaylib.TryGetValue(k, out Key key))
            {
                state.PressKey(key);
            }
        }
        foreach ((Key key, Rl.KeyboardKey rk) in KeyMap)
        {
            if (Rl.Raylib.IsKeyPressedRepeat(rk))
            {
                state.PressKey(key, repeat: true);
            }
            if (Rl.Raylib.IsKeyReleased(rk))
            {
                state.ReleaseKey(key);
            }
        }
        for (int c = Rl.Raylib.GetCharPressed(); c != 0; c = Rl.Raylib.GetCharPressed())
        {
            state.Type(c);
        }
    }

    private static (Key, Rl.KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, Rl.KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, Rl.KeyboardKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, Rl.KeyboardKey.Zero + i));
        }
        for (int i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, Rl.KeyboardKey.F1 + i));
        }
        map.AddRange([
            (Key.Space, Rl.KeyboardKey.Space), (Key.Enter, Rl.KeyboardKey.Enter), (Key.Escape, Rl.KeyboardKey.Escape),
            (Key.Tab, Rl.KeyboardKey.Tab), (Key.Backspace, Rl.KeyboardKey.Backspace),
            (Key.Left, Rl.KeyboardKey.Left), (Key.Right, Rl.KeyboardKey.Right), (Key.Up, Rl.KeyboardKey.Up), (Key.Down, Rl.KeyboardKey.Down),
            (Key.LeftShift, Rl.KeyboardKey.LeftShift), (Key.RightShift, Rl.KeyboardKey.RightShift),
            (Key.LeftControl, Rl.KeyboardKey.LeftControl), (Key.RightControl, Rl.KeyboardKey.RightControl),
            (Key.Minus, Rl.KeyboardKey.Minus), (Key.Equal, Rl.KeyboardKey.Equal), (Key.Comma, Rl.KeyboardKey.Comma),
            (Key.Period, Rl.KeyboardKey.Period), (Key.Slash, Rl.KeyboardKey.Slash),
            (Key.LeftBracket, Rl.KeyboardKey.LeftBracket), (Key.RightBracket, Rl.KeyboardKey.RightBracket),
            (Key.PageUp, Rl.KeyboardKey.PageUp), (Key.PageDown, Rl.KeyboardKey.PageDown),
            (Key.Home, Rl.KeyboardKey.Home), (Key.End, Rl.KeyboardKey.End),
        ]);
        return [.. map];
    }
}
