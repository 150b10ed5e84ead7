namespace Vallorin.Engine.Routines;

/// <summary>Timed calls and delayed destroys, in scaled time; they keep counting while their owner is inactive.</summary>
internal sealed class TimerService(Engine engine)
{
    private sealed class Entry
    {
        public Behaviour? Owner;
        public required Action Action;
        public double Due;
        public double Period;
        public bool Scaled;
        /// <summary>Cancelled, or a single call made: it stays listed until the next sweep and is never run again.</summary>
        public bool Cancelled;
    }

    // In scheduling order. Ended entries are marked and swept later: a removal each searched a list as long as every
    // delayed destroy waiting, and each destroyed behaviour asked to cancel.
    private readonly List<Entry> _entries = [];
    private int _endedListed;
    private int _running;
    private Entry[] _buffer = [];

    public void Schedule(Behaviour? owner, Action action, double delay, double period, bool scaled)
    {
        var now = scaled ? engine.Time.ScaledTime : engine.Time.RealtimeSinceStartupAsDouble;
        _entries.Add(new Entry { Owner = owner, Action = action, Due = now + Math.Max(0, delay), Period = period, Scaled = scaled });
        if (owner != null) owner._timerCount++;
    }

    public void Cancel(Behaviour owner)
    {
        // Most behaviours never schedule a call; their destruction costs no search.
        if (owner._timerCount == 0) return;
        foreach (var e in _entries)
        {
            if (e.Owner != owner || e.Cancelled) continue;
            End(e);
            if (owner._timerCount == 0) break;
        }
    }

    public bool HasAny(Behaviour owner) => owner._timerCount > 0;

    private void End(Entry e)
    {
        e.Cancelled = true;
        if (e.Owner != null) e.Owner._timerCount--;
        _endedListed++;
    }

    public void RunDue()
    {
        Sweep();
        var count = _entries.Count;
        if (count == 0) return;
        // Calls scheduled meanwhile wait for the next frame; a nested pass (a call that runs a frame) takes its own buffer.
        var buffer = _running == 0 && _buffer.Length >= count ? _buffer : new Entry[Math.Max(count, 2 * _buffer.Length)];
        _entries.CopyTo(buffer);
        _running++;
        try
        {
            for (var i = 0; i < count; i++) Run(buffer[i]);
        }
        finally
        {
            _running--;
            Array.Clear(buffer, 0, count);
            if (_running == 0) _buffer = buffer;
        }
    }

    private void Run(Entry e)
    {
        if (e.Cancelled) return;
        if (e.Owner is { IsDestroyed: true })
        {
            End(e);
            return;
        }
        var now = e.Scaled ? engine.Time.ScaledTime : engine.Time.RealtimeSinceStartupAsDouble;
        if (now < e.Due) return;
        if (e.Period > 0) e.Due += e.Period;
        else End(e);
        try
        {
            e.Action();
        }
        catch (Exception ex)
        {
            engine.Log.Write(LogLevel.Error, $"timed call failed: {ex}");
        }
    }

    /// <summary>Drops ended entries once they are an eighth of the list; never during a pass.</summary>
    private void Sweep()
    {
        if (_running > 0 || _endedListed == 0 || _endedListed * 8 < _entries.Count) return;
        _endedListed = 0;
        _entries.RemoveAll(IsEnded);
    }

    private static readonly Predicate<Entry> IsEnded = e => e.Cancelled;
}
