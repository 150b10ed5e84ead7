using System.Runtime.ExceptionServices;

namespace Vallorin.Headless;

/// <summary>
/// One long-lived thread that runs one piece of work at a time for its caller, who starts it, does its own share,
/// then waits for it. The same thread every round, so the session it steps keeps its frames in that core's caches
/// (work handed to the thread pool lands on a different core each round and runs markedly slower).
/// </summary>
internal sealed class StepThread : IDisposable
{
    // Both sides wait only a round's share of a tick for each other, so spin that long before sleeping.
    private const int SpinCount = 2000;

    private readonly Thread _thread;
    private readonly ManualResetEventSlim _started = new(false);
    private readonly ManualResetEventSlim _finished = new(false);
    private Action? _work;
    private ExceptionDispatchInfo? _fault;
    private bool _busy;
    private volatile bool _stopping;

    public StepThread(string name)
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Starts <paramref name="work"/> on the thread; <see cref="Wait"/> must follow before the next start.</summary>
    public void Start(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        ObjectDisposedException.ThrowIf(_stopping, this);
        if (_busy)
        {
            throw new InvalidOperationException("The step thread is still running the last work.");
        }
        _busy = true;
        _work = work;
        _fault = null;
        _finished.Reset();
        _started.Set();
    }

    /// <summary>Waits for the work started last, and rethrows what it threw.</summary>
    public void Wait()
    {
        if (!_busy)
        {
            return;
        }
        _finished.Wait();
        _busy = false;
        _fault?.Throw();
    }

    public void Dispose()
    {
        if (_stopping)
        {
            return;
        }
        if (_busy)
        {
            _finished.Wait();
            _busy = false;
        }
        _stopping = true;
        _started.Set();
        _thread.Join();
        _started.Dispose();
        _finished.Dispose();
    }

    private void Loop()
    {
        while (true)
        {
            _started.Wait();
            _started.Reset();
            if (_stopping)
            {
                return;
            }
            try
            {
                _work!();
            }
            catch (Exception e)
            {
                _fault = ExceptionDispatchInfo.Capture(e);
            }
            _work = null;
            _finished.Set();
        }
    }
}
