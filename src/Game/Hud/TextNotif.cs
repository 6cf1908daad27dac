using TwistMatch.Engine.Mathematics;
using TwistMatch.Engine.Scenes;
using TwistMatch.Engine.Services;

namespace TwistMatch.Game.Hud;

/// <summary>
/// The one-line notification of the game screen: messages queue by importance and show one at a time for a
/// time that depends on their kind. Smallest working form: the line is drawn as plain text by the HUD.
/// </summary>
public sealed class TextNotif : Component
{
    public enum NotifType
    {
        Basic = 0,
        Malus = 1,
        Bonus = 2,
        Info = 3,
    }

    public readonly record struct QueuedNotif(NotifType type, string text, Color textColor, int priority, float duration);

    private readonly List<QueuedNotif> queue = [];
    private QueuedNotif? current;
    private float held;
    private bool mustInterruptCurrentNotif;

    /// <summary>The message on show, if any.</summary>
    public QueuedNotif? Current => current;

    public IReadOnlyList<QueuedNotif> Queue => queue;

    /// <summary>Every message ever queued, oldest first (tests and logs read it).</summary>
    public List<string> History { get; } = [];

    public static (int Priority, float Duration) KindOf(NotifType type) => type switch
    {
        NotifType.Malus => (0, 1.5f),
        NotifType.Bonus => (1, 1f),
        NotifType.Basic => (2, 1f),
        NotifType.Info => (3, 2f),
        _ => (2, 2f),
    };

    public void QueueNotif(string textContent, Color textColor, NotifType type)
    {
        (int priority, float duration) = KindOf(type);
        var n = new QueuedNotif(type, textContent, textColor, priority, duration);
        int at = queue.FindIndex(q => q.priority > priority);
        if (at < 0)
        {
            queue.Add(n);
        }
        else
        {
            queue.Insert(at, n);
        }
        History.Add(textContent);
        if (current is QueuedNotif shown && priority < shown.priority)
        {
            mustInterruptCurrentNotif = true;
        }
        TryShowNext();
    }

    private void TryShowNext()
    {
        if (current != null || queue.Count == 0)
        {
            return;
        }
        current = queue[0];
        queue.RemoveAt(0);
        held = 0f;
    }

    protected override void Update()
    {
        if (current is not QueuedNotif shown)
        {
            return;
        }
        if (held >= shown.duration || (queue.Count > 0 && mustInterruptCurrentNotif))
        {
            mustInterruptCurrentNotif = false;
            current = null;
            TryShowNext();
            return;
        }
        held += Clock.Game.Speed * Clock.Frame.DeltaTime;
    }
}
