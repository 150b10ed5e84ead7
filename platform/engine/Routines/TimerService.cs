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
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = [];

    public void Schedule(Behaviour? owner, Action action, double delay, double period, bool scaled)
    {
        var now = scaled ? engine.Time.ScaledTime : engine.Time.RealtimeSinceStartupAsDouble;
        _entries.Add(new Entry { Owner = owner, Action = action, Due = now + Math.Max(0, delay), Period = period, Scaled = scaled });
    }

    public void Cancel(Behaviour owner)
    {
        foreach (var e in _entries)
            if (e.Owner == owner) e.Cancelled = true;
        _entries.RemoveAll(e => e.Owner == owner);
    }

    public bool HasAny(Behaviour owner) => _entries.Exists(e => e.Owner == owner);

    public void RunDue()
    {
        foreach (var e in _entries.ToArray())
        {
            if (e.Cancelled) continue;
            if (e.Owner is { IsDestroyed: true })
            {
                _entries.Remove(e);
                continue;
            }
            var now = e.Scaled ? engine.Time.ScaledTime : engine.Time.RealtimeSinceStartupAsDouble;
            if (now < e.Due) continue;
            if (e.Period > 0) e.Due += e.Period;
            else _entries.Remove(e);
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                engine.Log.Write(LogLevel.Error, $"timed call failed: {ex}");
            }
        }
    }
}
