using TwistMatch.Game.GameFlow;

namespace TwistMatch.Game.Shape;

/// <summary>
/// Hands the game's pause event to every enabled facelet. A large shape has thousands of facelets, and a
/// multicast delegate costs a full copy per subscriber added or removed; one subscription and a list with
/// swap-removal keeps enabling and destroying a shape linear.
/// </summary>
internal static class FaceletPauseRelay
{
    private static readonly List<Facelet> Subscribers = [];
    private static bool _hooked;

    public static int Count => Subscribers.Count;

    public static void Add(Facelet facelet)
    {
        if (facelet.pauseRelayIndex >= 0)
        {
            return;
        }
        facelet.pauseRelayIndex = Subscribers.Count;
        Subscribers.Add(facelet);
        if (!_hooked)
        {
            GameManager.OnPauseTriggered += Raise;
            _hooked = true;
        }
    }

    public static void Remove(Facelet facelet)
    {
        int i = facelet.pauseRelayIndex;
        if (i < 0 || i >= Subscribers.Count || !ReferenceEquals(Subscribers[i], facelet))
        {
            return;
        }
        int last = Subscribers.Count - 1;
        Facelet moved = Subscribers[last];
        Subscribers[i] = moved;
        moved.pauseRelayIndex = i;
        Subscribers.RemoveAt(last);
        facelet.pauseRelayIndex = -1;
        if (Subscribers.Count == 0 && _hooked)
        {
            GameManager.OnPauseTriggered -= Raise;
            _hooked = false;
        }
    }

    private static void Raise(bool paused)
    {
        // A handler may disable facelets; walk a snapshot.
        foreach (Facelet f in Subscribers.ToArray())
        {
            if (f.pauseRelayIndex >= 0)
            {
                f.HandlePauseCallback(paused);
            }
        }
    }
}
