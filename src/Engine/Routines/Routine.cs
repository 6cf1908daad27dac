using System.Collections;
using TwistMatch.Engine.Scenes;

namespace TwistMatch.Engine.Routines;

/// <summary>
/// A staged routine: an iterator that runs on its host component across frames. Rules:
/// it runs synchronously up to its first wait when started; it resumes only at its waits, in start order,
/// in the routines pass after the frame updates (or at the end of the frame for <see cref="Wait.EndOfFrame"/>);
/// yielding null waits one frame; yielding another routine or an iterator waits for it to finish;
/// stopping it (or disabling its object) ends it at its current wait and disposes the iterator.
/// </summary>
public sealed class Routine
{
    // The running iterator, and the ones waiting under it for nested iterators; most routines never nest, so the
    // stack is made only when one does.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;
    // Stacks of finished routines, for the next ones that nest (match effects wait on nested timers all the time).
    private static readonly Stack<Stack<IEnumerator>> SpareStacks = new();
    private int _lastStepFrame = -1;
    private SceneObject _owner;

    internal Routine(Component host, IEnumerator body, bool reusable)
    {
        Host = host;
        _owner = host.SceneObject;
        Begin(host, body, reusable);
    }

    /// <summary>Started without a handle (<see cref="Component.RunRoutine"/>): the scheduler reuses it once it ends.</summary>
    internal bool Reusable { get; private set; }

    /// <summary>Sets the routine up to run a body, as a new one.</summary>
    internal void Begin(Component host, IEnumerator body, bool reusable)
    {
        Host = host;
        _top = body;
        _lastStepFrame = -1;
        _owner = host.SceneObject;
        _owner.RunningRoutines++;
        Reusable = reusable;
        IsRunning = true;
        WasStopped = false;
        CurrentWait = null;
        WaitUntilTime = 0f;
        WaitClock = null;
        Finished = null;
    }

    public Component Host { get; private set; }

    public bool IsRunning { get; private set; }

    /// <summary>True once the routine has finished or been stopped.</summary>
    public bool IsDone => !IsRunning;

    public bool WasStopped { get; private set; }

    internal object? CurrentWait { get; private set; }

    internal bool WaitsForEndOfFrame => CurrentWait is EndOfFrameWait;

    internal float WaitUntilTime { get; private set; }

    internal Services.TimeSource? WaitClock { get; private set; }

    public event Action<Routine>? Finished;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        WasStopped = true;
        Finish();
    }

    private void Finish()
    {
        IsRunning = false;
        _owner.RunningRoutines--;
        while (Pop() is IEnumerator e)
        {
            if (e is IDisposable d)
            {
                d.Dispose();
            }
        }
        if (_below != null)
        {
            SpareStacks.Push(_below);
            _below = null;
        }
        CurrentWait = null;
        Finished?.Invoke(this);
    }

    /// <summary>Whether the current wait has ended.</summary>
    internal bool IsReady(bool endOfFramePass)
    {
        // Only the end-of-frame wait may resume in the frame in which the routine last yielded.
        if (!endOfFramePass && _lastStepFrame == Services.Clock.FrameCount)
        {
            return false;
        }
        switch (CurrentWait)
        {
            case null:
                return !endOfFramePass;
            case EndOfFrameWait:
                return endOfFramePass;
            case TimedWait:
                return !endOfFramePass && WaitClock!.Time >= WaitUntilTime;
            case Routine r:
                return !endOfFramePass && r.IsDone;
            case IWait w:
                return !endOfFramePass && !w.KeepWaiting;
            default:
                return !endOfFramePass;
        }
    }

    /// <summary>Runs until the next wait that is not already over, or the end.</summary>
    internal void Step()
    {
        _lastStepFrame = Services.Clock.FrameCount;
        while (IsRunning)
        {
            IEnumerator top = _top!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e) when (!World.RethrowExceptions)
            {
                World.LogException(Host, e);
                Finish();
                return;
            }
            if (!IsRunning)
            {
                return;
            }
            if (!moved)
            {
                if (Pop() is IDisposable d)
                {
                    d.Dispose();
                }
                if (_top == null)
                {
                    CurrentWait = null;
                    Finish();
                    return;
                }
                continue;
            }
            object? wait = top.Current;
            if (wait is IEnumerator nested)
            {
                (_below ??= SpareStacks.TryPop(out Stack<IEnumerator>? spare) ? spare : new Stack<IEnumerator>()).Push(top);
                _top = nested;
                continue;
            }
            SetWait(wait);
            // A wait that is already over (a zero delay, a finished routine, a false condition) still
            // yields one frame, like any other wait.
            return;
        }
    }

    /// <summary>Takes the running iterator off; the one under it runs next.</summary>
    private IEnumerator? Pop()
    {
        IEnumerator? popped = _top;
        _top = _below is { Count: > 0 } ? _below.Pop() : null;
        return popped;
    }

    private void SetWait(object? wait)
    {
        CurrentWait = wait;
        if (wait is TimedWait t)
        {
            WaitClock = t.Clock;
            WaitUntilTime = t.Clock.Time + t.Seconds;
        }
    }
}
