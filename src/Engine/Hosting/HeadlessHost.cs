using System.Numerics;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Hosting;

/// <summary>
/// Runs scenes without a window on a virtual clock that advances by a fixed frame time, so every run is
/// the same. Creating a host resets all engine state. Input is scripted through <see cref="Input"/>.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int width = 1280, int height = 720, float frameTime = 1f / 120f, int seed = 12345)
    {
        EngineLoop.ResetAll(width, height);
        RandomSource.Seed(seed);
        World.RethrowExceptions = true;
        FrameTime = frameTime;
    }

    public float FrameTime { get; set; }

    /// <summary>The device state fed to the next frame; edit it between frames.</summary>
    public InputState Input { get; } = new();

    public int FramesRun { get; private set; }

    public void LoadScene(string name) => SceneManager.LoadSceneNow(name);

    public void RunFrame(float? deltaTime = null)
    {
        EngineLoop.RunFrame(deltaTime ?? FrameTime, Input);
        // Wheel movement lasts one frame.
        Input.Wheel = Vector2.Zero;
        FramesRun++;
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds; false when it did not within maxFrames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            RunFrame();
        }
        return condition();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime));

    public void Resize(int width, int height) => Screen.SetSize(width, height);

    // Scripted pointer gestures (screen pixels, bottom-left origin).
    public void MouseMove(Vector2 position) => Input.MousePosition = position;

    public void MouseDown(Vector2 position)
    {
        Input.MousePosition = position;
        Input.LeftButton = true;
    }

    public void MouseUp()
    {
        Input.LeftButton = false;
    }

    /// <summary>Press at a point, move to another in steps (one frame each), release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        MouseDown(from);
        RunFrame();
        for (int i = 1; i <= steps; i++)
        {
            Input.MousePosition = Vector2.Lerp(from, to, i / (float)steps);
            RunFrame();
        }
        if (release)
        {
            MouseUp();
            RunFrame();
        }
    }

    public void Key(Key key, bool down) => Input.SetKey(key, down);

    /// <summary>Press and release a key over two frames.</summary>
    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        RunFrame();
        Input.SetKey(key, false);
        RunFrame();
    }
}
