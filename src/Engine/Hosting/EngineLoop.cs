using TwistMatch.Engine.Audio;
using TwistMatch.Engine.Input;
using TwistMatch.Engine.Interface;
using TwistMatch.Engine.Physics;
using TwistMatch.Engine.Platform;
using TwistMatch.Engine.Rendering;
using TwistMatch.Engine.Routines;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;
using TwistMatch.Engine.Tweening;

namespace TwistMatch.Engine.Hosting;

/// <summary>
/// One frame of the engine, in this order: clock, pending scene load, work posted from other threads, input, start and frame updates,
/// tweens, routines, late updates, destruction, end-of-frame routines. The host draws after <see cref="RunFrame"/>.
/// </summary>
public static class EngineLoop
{
    /// <summary>Clears every piece of process-wide engine state (a fresh start for a host or a test).</summary>
    public static void ResetAll(int screenWidth = 1280, int screenHeight = 720)
    {
        World.Reset();
        SceneManager.Reset();
        Clock.Reset();
        InputSystem.Reset();
        Overlay.Clear();
        Renderer.ResetAll();
        LineRenderer.ResetAll();
        Camera.ResetAll();
        BoxCollider.ResetAll();
        Rendering.PostProcessing.Volume.ResetAll();
        Rendering.PostProcessing.FullScreenPass.ResetAll();
        Screen.Reset(screenWidth, screenHeight);
        Devices.Reset();
        Application.Reset();
        Tweens.Reset();
        MainThreadQueue.Reset();
        AudioOutput.Backend = new SilentAudioBackend();
        ReverbZone.ResetAll();
        ResetHooks?.Invoke();
    }

    /// <summary>Game code registers resets of its own class-wide state here.</summary>
    public static event Action? ResetHooks;

    public static void RunFrame(float deltaTime, InputState input)
    {
        Clock.Advance(deltaTime);
        Overlay.Clear();
        SceneManager.ProcessPending();
        MainThreadQueue.Drain();
        InputSystem.Process(input);
        World.RunStartAndUpdate();
        Tweens.Update();
        RoutineScheduler.RunPass(endOfFrame: false);
        World.RunLateUpdate();
        World.ProcessDestroyQueue();
        RoutineScheduler.RunPass(endOfFrame: true);
        AudioOutput.Backend.Update();
    }
}
