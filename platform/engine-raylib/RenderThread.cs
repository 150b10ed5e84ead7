using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Vallorin.Engine.Raylib;

/// <summary>
/// A thread that owns the window's graphics context and runs the commands the frame loop posts, in order. A software
/// rasteriser transforms, clips and bins every triangle on the thread that submits it, about as long as the rest of
/// the frame; here that runs while the frame loop makes the next frame. Posted commands wait until they are
/// published; one published list runs at a time, and publishing the next waits for it, so the loop is never more than
/// one frame ahead of the picture.
/// </summary>
internal sealed class RenderThread<TCommand> : IDisposable where TCommand : struct
{
    private readonly Action<TCommand> _execute;
    private readonly IGraphicsContext _context;
    private readonly Thread _thread;
    private readonly SemaphoreSlim _go = new(0);
    private readonly SemaphoreSlim _done = new(0);
    private List<TCommand> _queued = [];
    private List<TCommand> _running = [];
    private bool _busy, _stopping, _started, _disposed;
    // Set on the render thread, read after the wait that follows it.
    private ExceptionDispatchInfo? _failure;

    private RenderThread(IGraphicsContext context, Action<TCommand> execute)
    {
        _context = context;
        _execute = execute;
        // A background thread: a process whose frame loop has ended is not held open by it.
        _thread = new Thread(Run) { IsBackground = true, Name = "Vallorin render" };
    }

    /// <summary>
    /// Moves the calling thread's graphics context to a new render thread; null, with the context still the caller's,
    /// where it cannot be moved.
    /// </summary>
    public static RenderThread<TCommand>? Start(Action<TCommand> execute) =>
        GlxContext.OfThisThread() is { } context ? Start(context, execute) : null;

    /// <summary>Moves <paramref name="context"/>, current on the calling thread, to a new render thread; null where it cannot move.</summary>
    internal static RenderThread<TCommand>? Start(IGraphicsContext context, Action<TCommand> execute)
    {
        if (!context.Release()) return null;
        var thread = new RenderThread<TCommand>(context, execute);
        thread._thread.Start();
        thread._done.Wait();
        if (thread._started) return thread;
        thread._thread.Join();
        context.MakeCurrent();
        return null;
    }

    /// <summary>Clock ticks the posting thread has spent waiting for the render thread.</summary>
    public long WaitTicks { get; set; }

    /// <summary>Whether a published list is still running (or done and not yet waited for).</summary>
    public bool Busy => _busy;

    public void Post(in TCommand command) => _queued.Add(command);

    /// <summary>Hands the posted commands to the render thread; the last published list must have been waited for.</summary>
    public void Publish()
    {
        if (_busy) throw new InvalidOperationException("the last commands are still running");
        if (_queued.Count == 0) return;
        (_queued, _running) = (_running, _queued);
        _busy = true;
        _go.Release();
    }

    /// <summary>Waits until the published commands have run; a command that failed throws here, on the posting thread.</summary>
    public void WaitIdle()
    {
        if (_busy)
        {
            var start = Stopwatch.GetTimestamp();
            _done.Wait();
            WaitTicks += Stopwatch.GetTimestamp() - start;
            _busy = false;
        }
        if (_failure is { } failure)
        {
            _failure = null;
            failure.Throw();
        }
    }

    private void Run()
    {
        _started = _context.MakeCurrent();
        _done.Release();
        if (!_started) return;
        while (true)
        {
            _go.Wait();
            if (_stopping) break;
            try
            {
                foreach (var command in CollectionsMarshal.AsSpan(_running)) _execute(command);
            }
            catch (Exception e)
            {
                // The rest of a failed list is dropped: its frame is already wrong, and the loop hears of it.
                _failure = ExceptionDispatchInfo.Capture(e);
            }
            _running.Clear();
            _done.Release();
        }
        _context.Release();
        _done.Release();
    }

    /// <summary>
    /// Runs what is still posted, stops the thread and hands the context back to the calling thread, which closes
    /// the window with it. A failure of those last commands is not raised: the window is closing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Quietly(WaitIdle);
        Quietly(Publish);
        Quietly(WaitIdle);
        _stopping = true;
        _go.Release();
        _done.Wait();
        _thread.Join();
        _context.MakeCurrent();
        _go.Dispose();
        _done.Dispose();
    }

    private static void Quietly(Action step)
    {
        try
        {
            step();
        }
        catch (Exception)
        {
            // Closing either way.
        }
    }
}
