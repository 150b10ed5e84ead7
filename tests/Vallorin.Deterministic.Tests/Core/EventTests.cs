/*
 * Covers raising, ordering, pooling and dispatch of events through three small event types that
 * differ in id and flags. Raise acquires an event from the frame, fills it and adds it; the
 * context's queue then delivers by tick and gives the objects back for reuse. EventDispatcher is
 * tested without frames, with two sets answering whether an owner is alive and whether it is
 * shown.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Core;

public sealed class Ping : EventBase
{
    public const int ID = 0;

    public Ping() : base(ID, EventFlags.Server | EventFlags.Client)
    {
    }

    public int Value;

    /// <summary>
    /// RepeatKey is the tick XORed with this hash, so Value has to take part for two pings of one
    /// tick to get different keys.
    /// </summary>
    public override int GetHashCode() => HashCodeUtils.Combine(37, Value);
}

public sealed class Finished : EventBase
{
    public Finished() : base(1, EventFlags.Synced | EventFlags.Server | EventFlags.Client)
    {
    }
}

public sealed class ServerOnly : EventBase
{
    public ServerOnly() : base(2, EventFlags.Server)
    {
    }
}

public sealed class EventTests
{
    /// <summary>
    /// The event is filled before AddEvent, so it is complete when queued. The returned reference
    /// is good only until delivery, after which the pool may hand the object out again.
    /// </summary>
    private static T Raise<T>(FrameBase frame, Action<T>? fill = null) where T : EventBase, new()
    {
        var ev = frame.AcquireEvent<T>();
        fill?.Invoke(ev);
        frame.AddEvent(ev);
        return ev;
    }

    [Fact]
    public void EventsAreStampedPooledAndDeliveredInTickThenRaiseOrder()
    {
        var context = new FrameContext();
        var frame = new TestFrame(context) { Number = 5, IsVerified = true };
        var first = Raise<Ping>(frame, e => e.Value = 1);
        var second = Raise<Ping>(frame, e => e.Value = 2);
        Assert.NotSame(first, second);
        Assert.Equal(5, first.Tick);
        frame.Number = 4;
        var third = Raise<Ping>(frame, e => e.Value = 3);
        Raise<ServerOnly>(frame);

        var delivered = new List<(int Tick, int Value)>();
        // Tick and Value are copied out inside the callback because the objects are recycled
        // afterwards. A ServerOnly event would fail the cast to Ping, so its absence is checked
        // too, yet the queue still ends up empty.
        context.Events.Deliver(EventFlags.Client, e => delivered.Add((e.Tick, ((Ping)e).Value)));
        Assert.Equal([(4, 3), (5, 1), (5, 2)], delivered);
        Assert.Equal(0, context.Events.Count);

        // Delivered events go back to the pool and are reused.
        var reused = frame.AcquireEvent<Ping>();
        Assert.Contains(reused, new EventBase[] { first, second, third });
        frame.Free();
    }

    [Fact]
    public void SyncedEventsAreRaisedOnVerifiedFramesOnly()
    {
        var frame = new TestFrame(new FrameContext());
        var flags = new Finished().Flags;
        frame.IsVerified = false;
        Assert.False(frame.CanRaise(flags));
        Assert.True(frame.CanRaise(new Ping().Flags));
        frame.IsVerified = true;
        Assert.True(frame.CanRaise(flags));
        frame.Free();
    }

    [Fact]
    public void RepeatKeyIsTickXorHash()
    {
        var frame = new TestFrame(new FrameContext()) { Number = 9 };
        var ev = Raise<Ping>(frame, e => e.Value = 4);
        Assert.Equal(9 ^ HashCodeUtils.Combine(37, 4), ev.RepeatKey);
        frame.Free();
    }

    [Fact]
    public void DispatcherHonoursOwnerOnceAndActivity()
    {
        var alive = new HashSet<object>();
        var shown = new HashSet<object>();
        var dispatcher = new EventDispatcher(alive.Contains, shown.Contains);
        object always = new(), onceOwner = new(), hidden = new(), gone = new();
        alive.UnionWith([always, onceOwner, hidden, gone]);
        var calls = new List<string>();
        dispatcher.Subscribe<Ping>(always, _ => calls.Add("always"));
        dispatcher.Subscribe<Ping>(onceOwner, _ => calls.Add("once"), once: true);
        dispatcher.Subscribe<Ping>(hidden, _ => calls.Add("hidden"), onlyIfActiveAndEnabled: true);
        var subscription = dispatcher.Subscribe<Ping>(gone, _ => calls.Add("gone"));
        dispatcher.Subscribe<Finished>(always, _ => calls.Add("finished"));

        // At this point hidden is alive but not in shown, so always, once and gone run.
        dispatcher.Publish(new Ping());
        alive.Remove(gone);
        shown.Add(hidden);
        // Now once is used up and gone has left the alive set, while hidden has become active, so
        // always and hidden run. The last publish, with always unsubscribed, reaches hidden alone.
        dispatcher.Publish(new Ping());
        subscription.Dispose();
        dispatcher.UnsubscribeAll(always);
        dispatcher.Publish(new Ping());

        Assert.Equal(["always", "once", "gone", "always", "hidden", "hidden"], calls);
    }
}
