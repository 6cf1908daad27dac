using System.Diagnostics;
using System.Text;

namespace TwistMatch.App.Tests.Support;

/// <summary>The app running as a child process; disposing it ends a run that is still going.</summary>
public sealed class RunningApp : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdoutSoFar = new();
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;

    internal RunningApp(ProcessStartInfo psi)
    {
        _process = Process.Start(psi) ?? throw new InvalidOperationException("Could not start the app.");
        _stdout = CollectAsync(_process.StandardOutput, _stdoutSoFar);
        _stderr = _process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    /// <summary>What the app has printed on its standard output up to now, while it runs.</summary>
    public string StdOutSoFar
    {
        get
        {
            lock (_stdoutSoFar)
            {
                return _stdoutSoFar.ToString();
            }
        }
    }

    private static async Task<string> CollectAsync(StreamReader reader, StringBuilder soFar)
    {
        var buffer = new char[4096];
        int n;
        while ((n = await reader.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            lock (soFar)
            {
                soFar.Append(buffer, 0, n);
            }
        }
        lock (soFar)
        {
            return soFar.ToString();
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Waits for the app to end by itself; a run that outlasts the timeout is ended and reported.</summary>
    public AppProcess.Result WaitForExit(int timeoutMs = 120_000)
    {
        if (!_process.WaitForExit(timeoutMs))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The app did not finish within {timeoutMs} ms.");
        }
        return new AppProcess.Result(_process.ExitCode, _stdout.Result, _stderr.Result);
    }

    /// <summary>Polls until the condition holds or the app ends; false on timeout or when the app ended first.</summary>
    public bool WaitUntil(Func<bool> condition, int timeoutMs = 60_000)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < timeoutMs)
        {
            if (condition())
            {
                return true;
            }
            if (_process.HasExited)
            {
                return condition();
            }
            Thread.Sleep(20);
        }
        return condition();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }
}
