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

    /// <summary>The last <see cref="HistoryLength"/> messages queued, oldest first.</summary>
    public List<string> History { get; } = new(HistoryLength);

    /// <summary>How many of the latest messages <see cref="History"/> keeps.</summary>
    public const int HistoryLength = 64;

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
        int at = queue.Count;
        for (int i = 0; i < queue.Count; i++)
        {
            if (queue[i].priority > priority)
            {
                at = i;
                break;
            }
        }
        queue.Insert(at, n);
        // Bounded: a bonus used again and again notifies for as long as the game lasts.
        if (History.Count == HistoryLength)
        {
            History.RemoveAt(0);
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
        RunRoutine(FreeRun().Begin(next.duration, next.type == NotifType.Malus));
    }

    // The next message starts from the end of the last one's run, so two runs take turns; a third is made only if
    // both are somehow still in use.
    private ShowRun? runA;
    private ShowRun? runB;

    private ShowRun FreeRun()
    {
        runA ??= new ShowRun(this);
        if (!runA.InUse)
        {
            return runA;
        }
        runB ??= new ShowRun(this);
        return runB.InUse ? new ShowRun(this) : runB;
    }

    /// <summary>
    /// One message on show, as a state machine reused from message to message: the slide in, the hold (blinking
    /// for a malus) until its time is up or a more important message waits, the slide out, then the next message.
    /// A slide sets its values for t = 0 at once and each frame after for t advanced by the frame time, and ends in
    /// the step that reaches its length; the steps between phases run in the same frame, as in nested iterators.
    /// </summary>
    private sealed class ShowRun(TextNotif n) : IEnumerator, IDisposable
    {
        private enum Stage
        {
            SlideIn,
            Hold,
            SlideOut,
            Done,
        }

        private Stage stage;
        private float duration;
        private bool blink;
        private float t;
        private float total;
        private bool sliding;
        private float fromVisibility;
        private float toVisibility;
        private float fromAlpha;
        private float toAlpha;
        private Ease ease;
        private float blinkStart;
        private float held;

        public bool InUse { get; private set; }

        public object? Current => null;

        public ShowRun Begin(float heldFor, bool blinks)
        {
            duration = heldFor;
            blink = blinks;
            stage = Stage.SlideIn;
            StartSlide(0f, 1f, Ease.OutCubic, 0f, 1f);
            InUse = true;
            return this;
        }

        public bool MoveNext()
        {
            while (true)
            {
                switch (stage)
                {
                    case Stage.SlideIn:
                        if (Slide())
                        {
                            return true;
                        }
                        n.blinking = blink;
                        blinkStart = Clock.Real.Time;
                        held = 0f;
                        stage = Stage.Hold;
                        break;
                    case Stage.Hold:
                        if (Hold())
                        {
                            return true;
                        }
                        n.mustInterruptCurrentNotif = false;
                        n.blinking = false;
                        n.alpha = 1f;
                        StartSlide(1f, 0f, Ease.InCubic, 1f, 0f);
                        stage = Stage.SlideOut;
                        break;
                    case Stage.SlideOut:
                        if (Slide())
                        {
                            return true;
                        }
                        n.isNotifying = false;
                        n.current = null;
                        n.currentPriority = int.MaxValue;
                        stage = Stage.Done;
                        // Still in use here, so the next message takes the other run.
                        n.TryShowNext();
                        InUse = false;
                        return false;
                    default:
                        return false;
                }
            }
        }

        private void StartSlide(float visibilityFrom, float visibilityTo, Ease slideEase, float alphaFrom, float alphaTo)
        {
            fromVisibility = visibilityFrom;
            toVisibility = visibilityTo;
            ease = slideEase;
            fromAlpha = alphaFrom;
            toAlpha = alphaTo;
            t = 0f;
            total = MathF.Max(n.slideDuration, n.fadeDuration);
            sliding = false;
        }

        // One frame of a slide: true while it goes on.
        private bool Slide()
        {
            if (sliding)
            {
                t += Clock.Frame.DeltaTime;
            }
            sliding = true;
            float s = n.slideDuration > 0f ? Math.Clamp(t / n.slideDuration, 0f, 1f) : 1f;
            float f = n.fadeDuration > 0f ? Math.Clamp(t / n.fadeDuration, 0f, 1f) : 1f;
            n.visibility = fromVisibility + (toVisibility - fromVisibility) * Easing.Evaluate(ease, s);
            n.alpha = fromAlpha + (toAlpha - fromAlpha) * f;
            return t < total;
        }

        // One frame of the hold: true while it goes on.
        private bool Hold()
        {
            if (held >= duration || (n.queue.Count > 0 && n.mustInterruptCurrentNotif))
            {
                return false;
            }
            if (n.blinking)
            {
                // Down to the blink alpha and back, on real time.
                float phase = (Clock.Real.Time - blinkStart) / Presentation.FlashSafety.Slower(n.blinkHalfPeriod);
                float k = Easing.Evaluate(Ease.InOutSine, 1f - MathF.Abs(phase % 2f - 1f));
                n.alpha = Presentation.FlashSafety.Soften(1f + (n.blinkAlpha - 1f) * k, 1f);
            }
            held += Clock.Frame.DeltaTime * Clock.Game.Speed;
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        // A run stopped with its object leaves the line as it was (showing), as the iterator it replaces did.
        public void Dispose() => InUse = false;
    }
}
