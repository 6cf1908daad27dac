using TwistMatch.Engine.Platform;

namespace TwistMatch.Engine.Raylib.Hosting;

/// <summary>How the window host opens and runs.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "TwistMatch";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Resizable { get; init; } = true;

    /// <summary>Stop after this many frames (exit code 0); null runs until the window closes.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Write a PNG of the last frame here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Print frame-time figures when the run ends.</summary>
    public bool PrintStats { get; init; }

    /// <summary>Where to open the window (a remembered placement); null for the default size, centred.</summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>Where to remember the window's placement when the player closes it; null keeps nothing.</summary>
    public string? PlacementFile { get; init; }

    /// <summary>Called after each frame has been presented (start-up measurements).</summary>
    public Action? Presented { get; init; }

    /// <summary>Draw frames back to back: no pacing to the target frame rate and no wait for the screen's refresh.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Advance the engine clock by exactly one target frame per frame, for repeatable screenshots.</summary>
    public bool FixedStep { get; init; }

    /// <summary>
    /// Leave the post-processing pass out for this many frames, then put it back for as many, and so on; the
    /// frame-time figures then give both medians (the pass's own cost, measured in one run). Null never toggles.
    /// </summary>
    public int? PostPassToggleFrames { get; init; }
}
