using System.Numerics;

namespace TwistMatch.Engine.Input;

/// <summary>
/// The raw device state of one frame, filled by the host (from the window) or by a test script.
/// Positions are pixels from the bottom-left corner.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keys = [];

    public Vector2 MousePosition { get; set; }

    public bool LeftButton { get; set; }

    public bool RightButton { get; set; }

    public bool MiddleButton { get; set; }

    /// <summary>Wheel movement this frame (y positive away from the user).</summary>
    public Vector2 Wheel { get; set; }

    public List<TouchPoint> Touches { get; } = [];

    public IReadOnlySet<Key> KeysDown => _keys;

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

    /// <summary>The primary finger: the first touch, else the mouse with its left button.</summary>
    public Vector2 PrimaryPosition => Touches.Count > 0 ? Touches[0].Position : MousePosition;

    public bool PrimaryPressed => Touches.Count > 0 || LeftButton;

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
    }
}
