using TwistMatch.Engine.Platform;
using TwistMatch.Game.GameFlow;
using TwistMatch.Game.Manipulation;

namespace TwistMatch.Game.Presentation;

/// <summary>
/// Hands the pause, orientation, field-of-view and resize events to every enabled particle. A clear-all
/// enables and disables hundreds of particles in one frame, and a multicast delegate costs a full copy per
/// subscriber added or removed; one subscription each and a list with swap-removal keep that linear.
/// </summary>
internal static class ParticleEventRelay
{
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

    public static void Remove(GuidedParticle particle)
    {
        if (Subscribers.Remove(particle) && Subscribers.Count == 0 && _hooked)
        {
            GameManager.OnPauseTriggered -= PauseHandler;
            CameraHandler.OnOrientationChanging -= OrientationHandler;
            CameraHandler.OnFovChanging -= FovHandler;
            Screen.Resized -= ResizeHandler;
            _hooked = false;
        }
    }

    private static void Each(Action<GuidedParticle> action) => Subscribers.ForEach(action);
}
