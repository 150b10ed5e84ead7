namespace Vallorin.Framework.DataAssets.EventChannels;

/// <summary>
/// Ordered callbacks of a channel. The same callback may be added several times; removal takes out its last entry.
/// A raise walks a snapshot, so a listener added during it waits for the next raise and one removed during it is
/// still called if not reached yet.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _entries = [];

    public int Count => _entries.Count;

    public void Add(TDelegate listener) => _entries.Add(listener);

    public void Remove(TDelegate listener)
    {
        var i = _entries.LastIndexOf(listener);
        if (i >= 0) _entries.RemoveAt(i);
    }

    public TDelegate[] Snapshot() => _entries.Count == 0 ? [] : [.. _entries];
}
