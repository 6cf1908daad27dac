using TwistMatch.Engine.Hosting;
using TwistMatch.Engine.Platform;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Manipulation;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// Hands the pause, orientation, field-of-view and resize events to every enabled particle. A clear-all
/// enables and disables hundreds of particles in one frame, and a multicast delegate costs a full copy per
/// subscriber added or removed; one subscription each and a list with swap-removal keep that linear. Once hooked
/// it stays hooked until the engine resets (which clears those events): hooking again each time the last
/// particle has landed would make new multicast copies at every cascade.
/// </summary>
internal static class ParticleEventRelay
{
    static ParticleEventRelay()
    {
        EngineLoop.ResetHooks += () =>
        {
            Subscribers.Clear();
            _hooked = false;
        };
    }

    private static readonly SwapList<GuidedParticle> Subscribers = new();
    private static readonly Action<bool> PauseHandler = paused => Each(p => p.OnPause(paused));
    private static readonly Action<ScreenOrientation> OrientationHandler = _ => Each(p => p.UpdateTargetScreenPos());
    private static readonly Action<float> FovHandler = _ => Each(p => p.UpdateTargetScreenPos());
    private static readonly Action ResizeHandler = () => Each(p => p.UpdateTargetScreenPos());
    private static bool _hooked;

    public static int Count => Subscribers.Count;

    public static void Add(GuidedParticle particle)
    {
        if (Subscribers.Add(particle) && !_hooked)
        {
            GameManager.OnPauseTriggered += PauseHandler;
            CameraHandler.OnOrientationChanging += OrientationHandler;
            CameraHandler.OnFovChanging += FovHandler;
            Screen.Resized += ResizeHandler;
            _hooked = true;
        }
    }

    public static void Remove(GuidedParticle particle) => Subscribers.Remove(particle);

    private static void Each(Action<GuidedParticle> action) => Subscribers.ForEach(action);
}
