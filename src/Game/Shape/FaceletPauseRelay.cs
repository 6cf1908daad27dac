using TwistMatch.Game.GameFlow;

namespace TwistMatch.Game.Shape;

/// <summary>
/// Hands the game's pause event to every enabled facelet through one subscription: a large shape has thousands
/// of facelets, and enabling or destroying them one subscription each would copy the delegate list every time.
/// </summary>
internal static class FaceletPauseRelay
{
    private static readonly SwapList<Facelet> Subscribers = new();
    private static readonly Action<bool> Raise = paused => Subscribers.ForEach(f => f.HandlePauseCallback(paused));
    private static bool _hooked;

    public static int Count => Subscribers.Count;

    public static void Add(Facelet facelet)
    {
        if (Subscribers.Add(facelet) && !_hooked)
        {
            GameManager.OnPauseTriggered += Raise;
            _hooked = true;
        }
    }

    public static void Remove(Facelet facelet)
    {
        if (Subscribers.Remove(facelet) && Subscribers.Count == 0 && _hooked)
        {
            GameManager.OnPauseTriggered -= Raise;
            _hooked = false;
        }
    }
}
