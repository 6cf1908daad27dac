namespace TwistMatch.Engine.Platform;

/// <summary>The window's drawable size, density and orientation, set by the host each frame.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1280;

    public static int Height { get; private set; } = 720;

    /// <summary>Dots per inch; 0 when the platform does not know (callers use 96 then).</summary>
    public static float Dpi { get; private set; } = 96f;

    /// <summary>Portrait whenever the window is not wider than it is tall.</summary>
    public static ScreenOrientation Orientation => Width > Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    public static bool IsPortrait => Orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;

    /// <summary>Raised when the size changes (after the new size is in place).</summary>
    public static event Action? Resized;

    /// <summary>Requests a new window size; the backend applies it.</summary>
    public static (int Width, int Height)? RequestedSize { get; set; }

    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        Resized?.Invoke();
    }

    public static void SetDpi(float dpi) => Dpi = dpi > 0 && float.IsFinite(dpi) ? dpi : 96f;

    /// <summary>Whether the window has the keyboard focus and is not minimised.</summary>
    public static bool HasFocus { get; private set; } = true;

    /// <summary>Raised with the new state when the window gains or loses the focus.</summary>
    public static event Action<bool>? FocusChanged;

    public static void SetFocus(bool focused)
    {
        if (focused == HasFocus)
        {
            return;
        }
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Dots per inch from a monitor's width in pixels and millimetres; 96 when the size is unknown.</summary>
    public static float DpiFromMonitor(int widthPixels, int widthMillimetres) =>
        widthPixels > 0 && widthMillimetres > 0 ? widthPixels / (widthMillimetres / 25.4f) : 96f;

    internal static void Reset(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Dpi = 96f;
        HasFocus = true;
        FocusChanged = null;
        Resized = null;
        RequestedSize = null;
    }
}
