/*
 * Tests the generated events: raising them through frame.Events, their hashes and the lookup from
 * id to type. A raiser fills an event, stamps it with the frame's tick and adds it to the
 * context's event list. Synced events are raised only while the frame is verified, so their
 * raisers can return null.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;
using Vallorin.Deterministic.Tests.ToyGame;

namespace Vallorin.Deterministic.Tests.Generator;

public sealed class EventTests
{
    [Fact]
    public void RaisingFillsAPooledEventStampedWithTheTick()
    {
        using var toy = new ToyFrame();
        var frame = toy.Frame;
        frame.Number = 12;
        var entity = new EntityHandle(5, 2);

        var first = frame.Events.Spawned(entity, Side.Right);
        var second = frame.Events.Spawned(entity, Side.Right);

        // The first event is still in the list, so the pool must hand out another instance.
        Assert.NotSame(first, second);
        Assert.Equal((EventSpawned.ID, EventFlags.Server | EventFlags.Client, 12), (first.Id, first.Flags, first.Tick));
        Assert.Equal((entity, Side.Right), (first.Entity, first.Side));
        Assert.Equal(2, frame.Context.Events.Count);
        Assert.Equal(first.GetHashCode(), second.GetHashCode());
    }

    [Fact]
    public void SyncedEventsAreRaisedOnVerifiedFramesOnly()
    {
        using var toy = new ToyFrame();
        var frame = toy.Frame;
        frame.IsVerified = false;

        // The refused event must not be queued either: the count of 1 below is the Spawned event
        // alone.
        Assert.Null(frame.Events.Milestone(10, 3));
        Assert.NotNull(frame.Events.Spawned(EntityHandle.None, Side.Left));
        Assert.Equal(1, frame.Context.Events.Count);

        frame.IsVerified = true;
        var milestone = frame.Events.Milestone(10, 3);

        Assert.Equal(EventFlags.Synced | EventFlags.Server | EventFlags.Client, milestone!.Flags);
        Assert.Equal(2, frame.Context.Events.Count);
    }

    [Fact]
    public void HashStartsFromThePrimeSeedAndFoldsFieldsInDeclarationOrder()
    {
        var spawned = new EventSpawned { Entity = new EntityHandle(3, 4), Side = Side.Right };
        var pulsed = new EventPulsed { Player = PlayerSlot.FromIndex(1), Count = 9, Where = new FixedVector3(1, 2, 3) };
        var elsewhere = new EventPulsed { Player = pulsed.Player, Count = 9, Where = FixedVector3.Zero };

        Assert.Equal((37, 41, 43), (EventSpawned.HashSeed, EventMilestone.HashSeed, EventPulsed.HashSeed));
        // Entity (3, 4) hashes to 3 * 59209 + 4 = 177631. Then 37 * 31 + 177631 = 178778, and
        // 178778 * 31 + 1 = 5542119, where the final 1 is Side.Right.
        Assert.Equal(unchecked((37 * 31 + (3 * 59209 + 4)) * 31 + 1), spawned.GetHashCode());
        // The two events differ only in Where, so equal hashes show that this field is left out.
        Assert.Equal(elsewhere.GetHashCode(), pulsed.GetHashCode());
        Assert.Equal(47, new EventRetired().GetHashCode());
    }

    [Theory]
    [InlineData(0, typeof(EventSpawned))]
    [InlineData(3, typeof(EventRetired))]
    public void EventTypesAreFoundById(int id, Type type)
    {
        Assert.Equal(type, Frame.FrameEvents.GetEventType(id));
        // An id of -1 means the event has no parent; passing that value on to GetEventType would
        // throw.
        Assert.Equal(-1, Frame.FrameEvents.GetParentEventID(id));
    }

    /// <summary>
    /// Valid ids are 0 to 3, so these are the nearest values outside each end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void AnUnknownIdThrowsNamingEventId(int id)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Frame.FrameEvents.GetEventType(id));

        Assert.Equal("eventID", error.ParamName);
    }

    /// <summary>
    /// The retired event still counts towards the four and keeps id 3. Finding Pulsed shows that
    /// the lookup by name works, so the null for Retired means something.
    /// </summary>
    [Fact]
    public void AnEventDeclaredNotRaisableHasNoRaiser()
    {
        Assert.Equal(4, Frame.FrameEvents.EventCount);
        Assert.Null(typeof(Frame.FrameEvents).GetMethod("Retired"));
        Assert.NotNull(typeof(Frame.FrameEvents).GetMethod("Pulsed"));
    }
}
