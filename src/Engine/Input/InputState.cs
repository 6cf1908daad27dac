using System.Numerics;
using System.Text;

namespace TwistMatch.Engine.Input;

/// <summary>
/// The raw device state of one frame, filled by the host (from the window) or by a test script.
/// Positions are pixels from the bottom-left corner. Besides what is held at the frame's end, it carries the
/// frame's one-shot events: keys and buttons that went down or up (so a tap shorter than a frame is not lost) and
/// the characters typed. <see cref="InputSystem.Process"/> takes those events, so a state kept between frames
/// does not deliver them twice.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keys = [];
    private readonly List<KeyPress> _keyPresses = [];
    private readonly List<Key> _keyReleases = [];
    private readonly StringBuilder _typed = new();
    private readonly bool[] _buttonPressed = new bool[3];
    private readonly bool[] _buttonReleased = new bool[3];

    public Vector2 MousePosition { get; set; }

    public bool LeftButton { get; set; }

    public bool RightButton { get; set; }

    public bool MiddleButton { get; set; }

    /// <summary>Wheel movement this frame (y positive away from the user).</summary>
    public Vector2 Wheel { get; set; }

    public List<TouchPoint> Touches { get; } = [];

    public IReadOnlySet<Key> KeysDown => _keys;

    /// <summary>Keys that went down this frame, in order, auto-repeats included and flagged.</summary>
    public IReadOnlyList<KeyPress> KeyPresses => _keyPresses;

    /// <summary>Keys that went up this frame.</summary>
    public IReadOnlyList<Key> KeyReleases => _keyReleases;

    /// <summary>Characters typed this frame, as text (the keyboard layout already applied).</summary>
    public string TypedText => _typed.ToString();

    public int TypedLength => _typed.Length;

    public char TypedAt(int i) => _typed[i];

    public bool IsKeyDown(Key k) => _keys.Contains(k);

    public void SetKey(Key k, bool down)
    {
        if (down)
        {
            _keys.Add(k);
        }
        else
        {
            _keys.Remove(k);
        }
    }

    /// <summary>Records that a key went down this frame, whether or not it is still held at the frame's end.</summary>
    public void PressKey(Key k, bool repeat = false) => _keyPresses.Add(new KeyPress(k, repeat));

    /// <summary>Records that a key went up this frame.</summary>
    public void ReleaseKey(Key k) => _keyReleases.Add(k);

    /// <summary>A key pressed and released within this frame (a quick tap).</summary>
    public void TapKey(Key k)
    {
        PressKey(k);
        ReleaseKey(k);
    }

    /// <summary>Appends typed text (one character or several).</summary>
    public void Type(string text) => _typed.Append(text);

    public void Type(int codepoint)
    {
        if (codepoint is <= 0 or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF))
        {
            return;
        }
        // Without a string per character: typing must not allocate more than the text itself.
        if (codepoint < 0x10000)
        {
            _typed.Append((char)codepoint);
        }
        else
        {
            int v = codepoint - 0x10000;
            _typed.Append((char)(0xD800 + (v >> 10)));
            _typed.Append((char)(0xDC00 + (v & 0x3FF)));
        }
    }

    /// <summary>Whether a key went down this frame (auto-repeats only when asked).</summary>
    public bool WasKeyPressed(Key k, bool includeRepeats = false)
    {
        foreach (KeyPress p in _keyPresses)
        {
            if (p.Key == k && (includeRepeats || !p.Repeat))
            {
                return true;
            }
        }
        return false;
    }

    public bool WasKeyReleased(Key k) => _keyReleases.Contains(k);

    /// <summary>Records that a mouse button (0 left, 1 right, 2 middle) went down this frame.</summary>
    public void PressMouseButton(int button)
    {
        if ((uint)button < 3)
        {
            _buttonPressed[button] = true;
        }
    }

    /// <summary>Records that a mouse button went up this frame.</summary>
    public void ReleaseMouseButton(int button)
    {
        if ((uint)button < 3)
        {
            _buttonReleased[button] = true;
        }
    }

    /// <summary>A click that went down and up within this frame, at the current mouse position.</summary>
    public void ClickMouseButton(int button)
    {
        PressMouseButton(button);
        ReleaseMouseButton(button);
    }

    public bool WasMouseButtonPressed(int button) => (uint)button < 3 && _buttonPressed[button];

    public bool WasMouseButtonReleased(int button) => (uint)button < 3 && _buttonReleased[button];

    /// <summary>The primary finger: the first touch, else the mouse with its left button.</summary>
    public Vector2 PrimaryPosition => Touches.Count > 0 ? Touches[0].Position : MousePosition;

    public bool PrimaryPressed => Touches.Count > 0 || LeftButton;

    /// <summary>Whether there are one-shot events (presses, releases, typed text) in this state.</summary>
    public bool HasEvents => _keyPresses.Count > 0 || _keyReleases.Count > 0 || _typed.Length > 0
        || _buttonPressed[0] || _buttonPressed[1] || _buttonPressed[2]
        || _buttonReleased[0] || _buttonReleased[1] || _buttonReleased[2];

    /// <summary>Forgets this frame's one-shot events (what is held stays).</summary>
    public void ClearEvents()
    {
        _keyPresses.Clear();
        _keyReleases.Clear();
        _typed.Clear();
        Array.Clear(_buttonPressed);
        Array.Clear(_buttonReleased);
    }

    public void CopyFrom(InputState other)
    {
        MousePosition = other.MousePosition;
        LeftButton = other.LeftButton;
        RightButton = other.RightButton;
        MiddleButton = other.MiddleButton;
        Wheel = other.Wheel;
        Touches.Clear();
        Touches.AddRange(other.Touches);
        _keys.Clear();
        _keys.UnionWith(other._keys);
        _keyPresses.Clear();
        _keyPresses.AddRange(other._keyPresses);
        _keyReleases.Clear();
        _keyReleases.AddRange(other._keyReleases);
        _typed.Clear();
        _typed.Append(other._typed);
        Array.Copy(other._buttonPressed, _buttonPressed, 3);
        Array.Copy(other._buttonReleased, _buttonReleased, 3);
    }
}
