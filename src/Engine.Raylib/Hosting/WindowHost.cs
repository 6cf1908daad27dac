using System.Diagnostics;
using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Raylib.Input;
using TwistMatch.Engine.Raylib.Rendering;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Services;
using Rl = Raylib_cs;

namespace TwistMatch.Engine.Raylib.Hosting;

/// <summary>
/// A native window that runs the engine: each frame it reads input, runs <see cref="EngineLoop.RunFrame"/>
/// (updates, routines, end of frame), draws cameras, renderers, the interface canvases and the overlay, presents, and paces itself to
/// <see cref="Clock.TargetFrameRate"/> (unless <see cref="WindowOptions.Uncapped"/>).
/// </summary>
public sealed class WindowHost
{
    /// <summary>Exit code when no window could be opened.</summary>
    public const int NoWindowExitCode = 3;

    private readonly WindowOptions _options;
    private readonly InputState _input = new();

    public WindowHost(WindowOptions options)
    {
        _options = options;
        Stats = new FrameStats(warmUpMs: WarmUpMs(), capacity: options.MaxFrames ?? 0);
    }

    /// <summary>Set to a number of milliseconds to leave a longer start out of <c>--stats</c> (a run's one-off first turns).</summary>
    public const string WarmUpVariable = "TWISTMATCH_STATS_WARMUP_MS";

    private static double WarmUpMs() =>
        double.TryParse(Environment.GetEnvironmentVariable(WarmUpVariable), System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture, out double ms) && ms >= 0 ? ms : FrameStats.DefaultWarmUpMs;

    /// <summary>
    /// Creates the audio backend once the window exists; the sound code installs its device here.
    /// Left null, the engine keeps its silent backend.
    /// </summary>
    public static Func<IAudioBackend>? AudioBackendFactory { get; set; }

    /// <summary>Called once the window and renderer exist, before the first frame (load the first scene here).</summary>
    public Action? Started { get; init; }

    public FrameStats Stats { get; }

    /// <summary>Opens the window, runs frames until closed or the frame limit, and returns the exit code.</summary>
    public int Run()
    {
        if (DisplayCheck.Problem() is string problem)
        {
            Console.Error.WriteLine($"Could not open a window: {problem}. On a machine without a screen, run under xvfb-run -a.");
            return NoWindowExitCode;
        }
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        if (_options.Resizable)
        {
            Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.ResizableWindow);
        }
        (int width, int height) = _options.Placement is WindowPlacement p ? (p.Width, p.Height) : (_options.Width, _options.Height);
        StartupTrace.Mark("window: opening");
        Rl.Raylib.InitWindow(Math.Max(64, width), Math.Max(64, height), _options.Title);
        StartupTrace.Mark("window: open");
        if (!Rl.Raylib.IsWindowReady())
        {
            // Nothing to close: shutting down a window that never opened crashes the library.
            Console.Error.WriteLine("Could not open a window. On a machine without a screen, run under xvfb-run -a.");
            return NoWindowExitCode;
        }
        try
        {
            Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
            if (_options.Uncapped)
            {
                // raylib only sets the swap interval through this flag: on and off again leaves it at 0.
                Rl.Raylib.SetWindowState(Rl.ConfigFlags.VSyncHint);
                Rl.Raylib.ClearWindowState(Rl.ConfigFlags.VSyncHint);
            }
            Rl.Raylib.SetWindowMinSize(320, 240);
            if (_options.Placement is WindowPlacement at)
            {
                Rl.Raylib.SetWindowPosition(at.X, at.Y);
            }
            _windowed = CurrentPlacement();
            Screen.SetSize(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
            int monitor = Rl.Raylib.GetCurrentMonitor();
            Screen.SetDpi(Screen.DpiFromMonitor(Rl.Raylib.GetMonitorWidth(monitor), Rl.Raylib.GetMonitorPhysicalWidth(monitor)));
            _hadFocus = Rl.Raylib.IsWindowFocused();
            Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Error);
            InstallAudio();
            UrlOpener.UseSystemBrowser();
            using var scene = new SceneRenderer();
            using var overlay = new OverlayRenderer(scene.Textures);
            using var canvas = new InterfaceRenderer(scene.Textures);
            using var post = new PostProcessPass();
            ShaderVariantCollection.Warmer = c =>
            {
                scene.WarmUp(c.SceneShaders);
                canvas.WarmUp(c.InterfaceShaders);
            };
            StartupTrace.Mark("renderers ready");
            Started?.Invoke();
            StartupTrace.Mark("first screen built");
            return Loop(scene, post, canvas, overlay);
        }
        finally
        {
            ShaderVariantCollection.Warmer = null;
            // Sounds go before the window: the audio device is closed with the backend.
            (AudioOutput.Backend as IDisposable)?.Dispose();
            AudioOutput.Backend = new SilentAudioBackend();
            Rl.Raylib.CloseWindow();
        }
    }

    // The last placement seen while not full screen: the one remembered for the next run.
    private WindowPlacement _windowed;

    private static WindowPlacement CurrentPlacement()
    {
        System.Numerics.Vector2 pos = Rl.Raylib.GetWindowPosition();
        return new WindowPlacement((int)pos.X, (int)pos.Y, Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
    }

    private void ToggleFullScreen()
    {
        Application.FullScreenToggleRequested = false;
        if (!Application.IsFullScreen)
        {
            _windowed = CurrentPlacement();
        }
        // Borderless rather than a mode change: quick to switch, and the desktop keeps its resolution.
        Rl.Raylib.ToggleBorderlessWindowed();
        Application.IsFullScreen = Rl.Raylib.IsWindowState(Rl.ConfigFlags.BorderlessWindowMode);
        Log.Info(Application.IsFullScreen ? "Full screen on." : "Full screen off.");
    }

    private void RememberPlacement()
    {
        if (_options.PlacementFile == null)
        {
            return;
        }
        WindowPlacement p = Application.IsFullScreen ? _windowed : CurrentPlacement();
        p.Save(_options.PlacementFile);
    }

    // A window that never had the focus (a virtual display without a window manager) is not "unfocused":
    // only a real loss of focus, or minimising, counts.
    private bool _hadFocus;

    private void UpdateFocus()
    {
        bool focused = Rl.Raylib.IsWindowFocused();
        _hadFocus |= focused;
        Screen.SetFocus(!Rl.Raylib.IsWindowMinimized() && (focused || !_hadFocus));
    }

    private static void InstallAudio()
    {
        if (AudioBackendFactory != null)
        {
            InstallAudio(AudioBackendFactory);
        }
    }

    /// <summary>
    /// Installs the audio backend now, for a program that opens the sound device after the window (before any
    /// sound is made); it is closed with the window like one made by <see cref="AudioBackendFactory"/>.
    /// </summary>
    public static void InstallAudio(Func<IAudioBackend> factory)
    {
        try
        {
            AudioOutput.Backend = factory();
        }
        catch (Exception e)
        {
            Log.Warning($"Sound device could not be started ({e.Message}); playing silently.");
        }
    }

    private int Loop(SceneRenderer scene, PostProcessPass post, InterfaceRenderer canvas, OverlayRenderer overlay)
    {
        int frame = 0;
        long last = Stopwatch.GetTimestamp();
        bool closedByPlayer = false;
        while (true)
        {
            if (Rl.Raylib.WindowShouldClose())
            {
                // The close button: the same clean road as a quit asked for by the game.
                Application.Quit();
            }
            if (Application.QuitRequested)
            {
                closedByPlayer = true;
                break;
            }
            long start = Stopwatch.GetTimestamp();
            long bytesStart = GC.GetAllocatedBytesForCurrentThread();
            long screenshotBytes = 0;
            TimeSpan cpuStart = CpuTime();
            double sinceLast = Stopwatch.GetElapsedTime(last, start).TotalSeconds;
            last = start;
            int target = Clock.TargetFrameRate;
            float dt = _options.FixedStep || frame == 0
                ? 1f / (target > 0 ? target : 120)
                : (float)Math.Min(sinceLast, 0.1);

            ApplyRequestedSize();
            int width = Rl.Raylib.GetScreenWidth();
            int height = Rl.Raylib.GetScreenHeight();
            Screen.SetSize(width, height);
            UpdateFocus();

            RaylibInput.Fill(_input, height);
            if (_input.WasKeyPressed(Key.F11))
            {
                Application.ToggleFullScreen();
            }
            EngineLoop.RunFrame(dt, _input);
            double updateMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

            frame++;
            bool lastFrame = _options.MaxFrames is int max && frame >= max;
            Rl.Raylib.BeginDrawing();
            if (_options.PostPassToggleFrames is int every && every > 0)
            {
                post.Bypassed = (frame - 1) / every % 2 == 0;
            }
            scene.Render(width, height, post.Begin(width, height, scene.GlowedLastFrame));
            post.End();
            // The canvases over the 3D view (after the effects: the interface is never blurred), the developer overlay over both.
            canvas.Draw(width, height);
            overlay.Draw();
            RaylibInput.PollMidFrame(_input);
            double drawMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds - updateMs;
            if (lastFrame && _options.ScreenshotPath != null)
            {
                // Not the game's doing: left out of the frame's allocation.
                long before = GC.GetAllocatedBytesForCurrentThread();
                SaveScreenshot(_options.ScreenshotPath);
                screenshotBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Rl.Raylib.EndDrawing();
            _options.Presented?.Invoke();

            double work = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (target > 0 && !_options.Uncapped)
            {
                double remaining = 1.0 / target - work / 1000.0;
                if (remaining > 0)
                {
                    Rl.Raylib.WaitTime(remaining);
                }
            }
            double cpuMs = (CpuTime() - cpuStart).TotalMilliseconds;
            Stats.Add(work, Stopwatch.GetElapsedTime(start).TotalMilliseconds, updateMs, drawMs, cpuMs);
            if (_options.PostPassToggleFrames != null)
            {
                Stats.AddPostPass(work, post.Active, post.Bypassed, cpuMs);
            }
            Stats.AddAllocated(GC.GetAllocatedBytesForCurrentThread() - bytesStart - screenshotBytes);
            if (lastFrame)
            {
                break;
            }
            if (Application.FullScreenToggleRequested)
            {
                ToggleFullScreen();
            }
            else if (!Application.IsFullScreen)
            {
                _windowed = CurrentPlacement();
            }
        }
        // Scripted runs (a frame limit) leave the remembered placement alone.
        if (closedByPlayer)
        {
            RememberPlacement();
        }
        if (_options.ScreenshotPath != null && _options.MaxFrames == null)
        {
            Log.Warning("The window closed before a screenshot was taken; use --frames with --screenshot.");
        }
        if (_options.PrintStats)
        {
            Console.Out.WriteLine(Stats.Summary(paced: !_options.Uncapped));
            if (CameraLine() is string camera)
            {
                Console.Out.WriteLine(camera);
            }
        }
        return 0;
    }

    // The processor time of every thread of the process, the software renderer's included: unlike the frame
    // time, it hardly changes when other programs load the machine. One system call, nothing allocated.
    private static TimeSpan CpuTime() => Environment.CpuUsage.TotalTime;

    /// <summary>
    /// Where the main camera stood at the end, in world units (left-handed: x right, y up, z forward), so a bare
    /// program can draw the same shape with the same framing.
    /// </summary>
    private static string? CameraLine()
    {
        if (Camera.Main is not Camera cam)
        {
            return null;
        }
        System.Numerics.Vector3 p = cam.Transform.Position;
        System.Numerics.Vector3 f = cam.Transform.Forward;
        System.Numerics.Vector3 u = cam.Transform.Up;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "main camera: position {0:R},{1:R},{2:R} forward {3:R},{4:R},{5:R} up {6:R},{7:R},{8:R} field of view {9:R}",
            p.X, p.Y, p.Z, f.X, f.Y, f.Z, u.X, u.Y, u.Z, cam.Orthographic ? 0f : cam.FieldOfView);
    }

    private static void ApplyRequestedSize()
    {
        if (Screen.RequestedSize is (int w, int h))
        {
            Screen.RequestedSize = null;
            Rl.Raylib.SetWindowSize(Math.Max(320, w), Math.Max(240, h));
        }
    }

    private static void SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Image image = Rl.Raylib.LoadImageFromScreen();
            bool ok = Rl.Raylib.ExportImage(image, full);
            Rl.Raylib.UnloadImage(image);
            if (ok)
            {
                Log.Info($"Screenshot saved to {full}");
            }
            else
            {
                Log.Error($"Could not write the screenshot to {full}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot to {path}: {e.Message}");
        }
    }
}
