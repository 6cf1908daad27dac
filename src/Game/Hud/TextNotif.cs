using System.Collections;
using TwistMatch.Engine.Tweening;

namespace TwistMatch.Game.Hud;

/// <summary>
/// The one-line notification of the game screen: messages queue by importance and show one at a time. Each
/// slides in, is held for a time that depends on its kind (maluses blink), and slides out; a more important
/// message cuts a less important one short once it has slid in. The held time follows the game's speed, the
/// slides and fades the frame clock, the blink real time. The interface draws the line from
/// <see cref="Current"/>, <see cref="Visibility"/> (0 hidden below, 1 in place) and <see cref="Alpha"/>.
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

    public float slideDuration = 0.4f;
    public float fadeDuration = 0.3f;
    public float blinkHalfPeriod = 0.25f;
    public float blinkAlpha = 0.25f;

    private readonly List<QueuedNotif> queue = [];
    private QueuedNotif? current;
    private bool isNotifying;
    private int currentPriority = int.MaxValue;
    private bool mustInterruptCurrentNotif;
    private float visibility;
    private float alpha;
    private bool blinking;

    /// <summary>The message on show (sliding or held), if any.</summary>
    public QueuedNotif? Current => current;

    public IReadOnlyList<QueuedNotif> Queue => queue;

    public bool IsNotifying => isNotifying;

    public int CurrentPriority => currentPriority;

    /// <summary>0 when the line is hidden below its place, 1 when in place.</summary>
    public float Visibility => visibility;

    public float Alpha => alpha;

    public bool IsBlinking => blinking;

    /// <summary>Every message queued, oldest first.</summary>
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
        if (isNotifying && priority < currentPriority)
        {
            mustInterruptCurrentNotif = true;
        }
        TryShowNext();
    }

    private void TryShowNext()
    {
        if (isNotifying || queue.Count == 0 || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        QueuedNotif next = queue[0];
        queue.RemoveAt(0);
        current = next;
        currentPriority = next.priority;
        isNotifying = true;
        StartRoutine(Show(next.duration, next.type == NotifType.Malus));
    }

    private IEnumerator Show(float duration, bool blink)
    {
        yield return Slide(0f, 1f, Ease.OutCubic, 0f, 1f);
        blinking = blink;
        float blinkStart = Clock.Real.Time;
        float held = 0f;
        while (!(held >= duration || (queue.Count > 0 && mustInterruptCurrentNotif)))
        {
            if (blinking)
            {
                // Down to the blink alpha and back, on real time.
                float phase = (Clock.Real.Time - blinkStart) / Presentation.FlashSafety.Slower(blinkHalfPeriod);
                float k = Easing.Evaluate(Ease.InOutSine, 1f - MathF.Abs(phase % 2f - 1f));
                alpha = Presentation.FlashSafety.Soften(1f + (blinkAlpha - 1f) * k, 1f);
            }
            held += Clock.Frame.DeltaTime * Clock.Game.Speed;
            yield return null;
        }
        mustInterruptCurrentNotif = false;
        blinking = false;
        alpha = 1f;
        yield return Slide(1f, 0f, Ease.InCubic, 1f, 0f);
        isNotifying = false;
        current = null;
        currentPriority = int.MaxValue;
        TryShowNext();
    }

    private IEnumerator Slide(float fromVisibility, float toVisibility, Ease ease, float fromAlpha, float toAlpha)
    {
        float t = 0f;
        float total = MathF.Max(slideDuration, fadeDuration);
        while (true)
        {
            float s = slideDuration > 0f ? Math.Clamp(t / slideDuration, 0f, 1f) : 1f;
            float f = fadeDuration > 0f ? Math.Clamp(t / fadeDuration, 0f, 1f) : 1f;
            visibility = fromVisibility + (toVisibility - fromVisibility) * Easing.Evaluate(ease, s);
            alpha = fromAlpha + (toAlpha - fromAlpha) * f;
            if (t >= total)
            {
                yield break;
            }
            yield return null;
            t += Clock.Frame.DeltaTime;
        }
    }
}
