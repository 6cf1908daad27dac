namespace TwistMatch.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween (<see cref="Tweens.Sequence"/>): it has its own ease
/// over the whole timeline (linear unless set), loops, delay, clock, target, link and callbacks, and is
/// paused, played, restarted, reversed, completed and killed like a tween. The tweens in it are taken off the
/// running list and played by it.
/// <para>Build it before it first plays; afterwards it cannot change. Within a frame the sequence visits its
/// entries in order of start time (in reverse when going backwards, so that the earlier of two tweens on one
/// value wins). A tween entering its span first reads its start value then, so tweens appended one after
/// another on the same value pick up where the previous one ended; its own delay and loops count in its span.
/// A callback runs once per pass, when the sequence time reaches it going forward; going backwards runs no
/// callbacks, and they run again after the sequence has gone back to its start.</para>
/// </summary>
public sealed class Sequence : FluentTween<Sequence>
{
    private sealed class Entry
    {
        public double Start;
        public TweenBase? Tween;
        public Action? Callback;
        public bool Fired;
    }

    private readonly List<Entry> _entries = [];
    private double _lastAppendStart;
    // Sequence time last shown; before the start it is −∞ so that a pass from there takes in time 0.
    private double _head = double.NegativeInfinity;
    private float _lastFraction;

    internal Sequence()
        : base(0, Ease.Linear)
    {
    }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(TweenBase tween)
    {
        double at = Length;
        Add(at, tween);
        _lastAppendStart = at;
        return this;
    }

    /// <summary>Adds a tween that starts with the last appended one.</summary>
    public Sequence Join(TweenBase tween)
    {
        Add(_lastAppendStart, tween);
        return this;
    }

    /// <summary>Adds a tween at a time of the timeline, in seconds from its start.</summary>
    public Sequence Insert(float atTime, TweenBase tween)
    {
        Add(CheckTime(atTime), tween);
        return this;
    }

    /// <summary>Lengthens the timeline by an empty wait.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureOpen();
        Length += CheckTime(seconds);
        return this;
    }

    /// <summary>Moves everything later by an empty wait at the start.</summary>
    public Sequence PrependInterval(float seconds)
    {
        EnsureOpen();
        double s = CheckTime(seconds);
        foreach (Entry e in _entries)
        {
            e.Start += s;
        }
        _lastAppendStart += s;
        Length += s;
        return this;
    }

    /// <summary>Calls back at the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback)
    {
        EnsureOpen();
        AddEntry(new Entry { Start = Length, Callback = callback });
        return this;
    }

    /// <summary>Calls back at a time of the timeline (lengthening it if needed).</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        EnsureOpen();
        double at = CheckTime(atTime);
        AddEntry(new Entry { Start = at, Callback = callback });
        Length = Math.Max(Length, at);
        return this;
    }

    internal int EntryCount => _entries.Count;

    internal TweenBase? TweenAt(int index) => _entries[index].Tween;

    private void Add(double at, TweenBase tween)
    {
        EnsureOpen();
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.IsKilled)
        {
            throw new ArgumentException("A killed tween cannot go in a sequence.", nameof(tween));
        }
        for (TweenBase? p = this; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, tween))
            {
                throw new InvalidOperationException("A sequence cannot contain itself.");
            }
        }
        if (tween.Parent != null)
        {
            throw new InvalidOperationException("The tween is already in a sequence.");
        }
        if (tween.IsChained || tween.HasChain)
        {
            throw new InvalidOperationException("A chained tween cannot go in a sequence: append each one instead.");
        }
        if (tween.HasMoved)
        {
            throw new InvalidOperationException("A tween that has already played cannot go in a sequence.");
        }
        if (double.IsPositiveInfinity(tween.TotalLength))
        {
            throw new ArgumentException("A tween that loops forever cannot go in a sequence.", nameof(tween));
        }
        tween.AdoptBy(this);
        AddEntry(new Entry { Start = at, Tween = tween });
        Length = Math.Max(Length, at + tween.TotalLength);
    }

    // Kept sorted by start; equal starts stay in the order they were added.
    private void AddEntry(Entry entry)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start)
        {
            i--;
        }
        _entries.Insert(i, entry);
    }

    private void EnsureOpen()
    {
        if (HasMoved || IsKilled)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        }
        if (Parent != null)
        {
            throw new InvalidOperationException("Build a sequence before putting it in another.");
        }
    }

    private static double CheckTime(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Times in a sequence are finite and not negative.");
        }
        return seconds;
    }

    private protected override void Render(float fraction, double seconds, bool silent)
    {
        // Linear keeps the exact seconds so that entries land on the frame their time says.
        double time = Ease == Ease.Linear ? seconds : Length * Easing.Evaluate(Ease, fraction);
        bool rewound = fraction <= 0f && _lastFraction > 0f;
        Pass(_head, time, silent);
        _head = time;
        _lastFraction = fraction;
        if (rewound)
        {
            _head = double.NegativeInfinity;
            foreach (Entry e in _entries)
            {
                e.Fired = false;
            }
        }
    }

    private void Pass(double from, double to, bool silent)
    {
        bool forward = to >= from;
        double lo = forward ? from : to;
        double hi = forward ? to : from;
        int n = _entries.Count;
        for (int j = 0; j < n && !IsKilled; j++)
        {
            Entry e = _entries[forward ? j : n - 1 - j];
            if (e.Callback != null)
            {
                if (forward && !e.Fired && e.Start <= to)
                {
                    e.Fired = true;
                    if (!silent)
                    {
                        e.Callback();
                    }
                }
                continue;
            }
            TweenBase t = e.Tween!;
            double length = t.TotalLength;
            if (t.IsKilled || e.Start > hi || e.Start + length < lo)
            {
                continue;
            }
            t.MoveTo(Math.Clamp(to - e.Start, 0, length), forward, silent);
        }
    }

    private protected override void KillChildren(bool silently)
    {
        foreach (Entry e in _entries)
        {
            if (e.Tween is not { } t)
            {
                continue;
            }
            if (silently)
            {
                t.KillSilently();
            }
            else
            {
                t.Kill();
            }
        }
    }
}
