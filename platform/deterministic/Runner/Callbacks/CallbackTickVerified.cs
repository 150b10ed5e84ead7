namespace Vallorin.Deterministic;

/// <summary>
/// A tick became verified; the session's start frame is announced the same way before its first tick.
/// <see cref="Frame"/> holds that tick's state for the length of the call only, and <see cref="Events"/> the events
/// raised on it that the session delivers (by its delivery flags; first any that code raised on the verified frame
/// between steps), each once, whatever prediction delivered before: the confirmed course of a match, for servers,
/// logs and headless reports. One object per session is
/// reused, and the events are pooled: read them during the call and keep nothing of them.
/// </summary>
public sealed class CallbackTickVerified : CallbackBase
{
    private readonly List<EventBase> _events = [];
    private FrameBase? _frame;

    internal CallbackTickVerified(DeterministicGame game) : base(game)
    {
    }

    public FrameBase Frame => _frame ?? throw new InvalidOperationException("No tick is being announced.");

    public int Tick => Frame.Number;

    public IReadOnlyList<EventBase> Events => _events;

    /// <summary>Fills the callback with <paramref name="frame"/> and the collected events from <paramref name="firstEvent"/> on.</summary>
    internal void Begin(FrameBase frame, EventCollector events, int firstEvent, EventFlags delivery)
    {
        _frame = frame;
        _events.Clear();
        for (var i = firstEvent; i < events.Count; i++)
        {
            if ((events[i].Flags & delivery) != 0)
            {
                _events.Add(events[i]);
            }
        }
    }

    internal void End()
    {
        _frame = null;
        _events.Clear();
    }
}
