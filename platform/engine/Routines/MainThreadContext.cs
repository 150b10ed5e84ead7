using System.Collections.Concurrent;

namespace Vallorin.Engine.Routines;

/// <summary>Brings every async continuation back to the engine's main thread; pumped once a frame.</summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly EngineLog _log;

    internal MainThreadContext(EngineLog log) => _log = log;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work queued before this call; work queued meanwhile waits for the next frame.</summary>
    public void Pump()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                _log.Write(LogLevel.Error, $"async continuation failed: {e}");
            }
        }
    }
}
