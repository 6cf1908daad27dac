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

    public static void SetDpi(float dpi) => Dpi = dpi > 0 ? dpi : 96f;

    internal static void Reset(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Dpi = 96f;
        Resized = null;
        RequestedSize = null;
    }
}
