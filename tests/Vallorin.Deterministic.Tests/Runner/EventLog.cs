/*
 * Subscribes in its constructor to three toy event types and flattens each delivery into a value
 * entry, in delivery order, so tests can read the events after the game has moved on.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Runner;

/// <summary>Every toy event a game delivers, copied on delivery (event objects are pooled).</summary>
internal sealed class EventLog
{
    private readonly List<Entry> _entries = [];

    public EventLog(DeterministicGame game)
    {
        game.Events.Subscribe<EventSpawned>(this, Add);
        game.Events.Subscribe<EventMilestone>(this, Add);
        game.Events.Subscribe<EventPulsed>(this, Add);
    }

    public IReadOnlyList<Entry> Entries => _entries;

    public IEnumerable<Entry> Synced => _entries.Where(e => e.IsSynced);

    public IEnumerable<Entry> Ordinary => _entries.Where(e => !e.IsSynced);

    private void Add(EventBase ev) => _entries.Add(new Entry(ev.Id, ev.Tick, ev.RepeatKey, ev.IsSynced));

    /// <summary>
    /// Value equality lets a test find an event delivered twice by comparing the count with
    /// Distinct.
    /// </summary>
    public readonly record struct Entry(int Id, int Tick, int RepeatKey, bool IsSynced);
}
