namespace TwistMatch.Engine.Platform;

/// <summary>Requests to the host about the application as a whole: quitting, and the full-screen switch.</summary>
public static class Application
{
    /// <summary>Set by <see cref="Quit"/>; the window host closes the window cleanly after the frame.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Whether the window fills the screen (the host keeps this up to date).</summary>
    public static bool IsFullScreen { get; set; }

    /// <summary>Set by <see cref="ToggleFullScreen"/> until the host has switched.</summary>
    public static bool FullScreenToggleRequested { get; set; }

    /// <summary>Raised when a quit is requested, before the host closes.</summary>
    public static event Action? Quitting;

    public static void Quit()
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        Quitting?.Invoke();
    }

    public static void ToggleFullScreen() => FullScreenToggleRequested = true;

    internal static void Reset()
    {
        QuitRequested = false;
        IsFullScreen = false;
        FullScreenToggleRequested = false;
        Quitting = null;
    }
}
