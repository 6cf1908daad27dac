using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Platform;

/// <summary>
/// The thread the local service stand-ins answer on, as outside services answer on threads of their own: one
/// background worker that runs its work one item at a time, in the order given. <see cref="Inline"/> runs the
/// work at once on the caller instead (a test that wants no second thread).
/// </summary>
public sealed class ServiceThread
{
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;

    public bool Inline { get; set; }

    public void Run(Action work)
    {
        if (Inline)
        {
            Guarded(work);
            return;
        }
        lock (_gate)
        {
            _tail = _tail.ContinueWith(_ => Guarded(work), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Blocks until everything given so far has run (tests).</summary>
    public void WaitIdle()
    {
        Task tail;
        lock (_gate)
        {
            tail = _tail;
        }
        tail.Wait();
    }

    private static void Guarded(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            Log.Error($"A service callback failed: {e.Message}");
        }
    }
}
