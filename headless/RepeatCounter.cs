using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>
/// Counts, among the events a session delivers, those raised again by a later simulation of their tick with the
/// tick and hash they had (what a client's listeners must skip), and the synced ones: those must come once.
/// </summary>
internal sealed class RepeatCounter
{
    // Per tick still open to re-simulation: the repeat keys seen, with the step they were first delivered in.
    private readonly Dictionary<int, Dictionary<int, int>> _seen = [];
    private readonly HashSet<int> _syncedKeys = [];
    private int _step;
    private int _closedThrough = int.MinValue;

    public int Repeated { get; private set; }

    public int SyncedDeliveries { get; private set; }

    public int SyncedRepeats { get; private set; }

    public void Delivered(EventBase ev)
    {
        // Within one tick the repeat key (tick XOR content hash) stands for the content hash.
        var key = ev.RepeatKey;
        if (ev.IsSynced)
        {
            SyncedDeliveries++;
            if (!_syncedKeys.Add(key))
            {
                SyncedRepeats++;
            }
            return;
        }
        if (ev.Tick <= _closedThrough)
        {
            return;
        }
        if (!_seen.TryGetValue(ev.Tick, out var keys))
        {
            keys = [];
            _seen.Add(ev.Tick, keys);
        }
        if (!keys.TryAdd(key, _step) && keys[key] < _step)
        {
            Repeated++;
        }
    }

    /// <summary>Ends a session step whose verified frame reached <paramref name="verifiedTick"/>: those ticks are raised no more.</summary>
    public void EndStep(int verifiedTick)
    {
        _step++;
        if (_closedThrough == int.MinValue)
        {
            _closedThrough = verifiedTick - 1;
        }
        while (_closedThrough < verifiedTick)
        {
            _seen.Remove(++_closedThrough);
        }
    }
}
