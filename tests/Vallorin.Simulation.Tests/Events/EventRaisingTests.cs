/*
 * Raises events on a frame and checks what is collected and how the events hash. A raising method
 * returns the event and adds it to the frame context's list, or returns null when the event may
 * not be raised on that frame. Hashes start from the seed of the type and take in the fields one
 * by one with a factor of 31, which the tests recompute by hand.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.GameFrame;

namespace Vallorin.Simulation.Tests.Events;

public sealed class EventRaisingTests
{
    /// <summary>
    /// On an unverified frame both game-ending events return null and nothing is collected, so
    /// callers must allow for a null result. Once verified, the returned object is the collected
    /// one and carries the frame number as its tick.
    /// </summary>
    [Fact]
    public void GameOverIsRaisedOnVerifiedFramesOnlyAndStampedWithTheTick()
    {
        using var owned = SimulationFrames.Create();
        var frame = owned.Frame;
        var state = new GameOverState { WinningSide = Side.Right, GameStarted = true };
        frame.Number = 40;

        frame.IsVerified = false;
        Assert.Null(frame.Events.OnGameOver(state));
        Assert.Null(frame.Events.OnGameFailedToStart());
        Assert.Empty(Collected(frame));

        frame.IsVerified = true;
        var raised = frame.Events.OnGameOver(state);

        var ev = Assert.IsType<EventOnGameOver>(Assert.Single(Collected(frame)));
        Assert.Same(raised, ev);
        Assert.Equal((40, Side.Right), (ev.Tick, ev.GameOverState.WinningSide));
        Assert.True(ev.IsSynced);
    }

    /// <summary>
    /// With no fields to mix in, the hash is just the seed, 67 for id 7. Equal hashes do not merge
    /// the two events; both stay in the list.
    /// </summary>
    [Fact]
    public void AnEventWithoutFieldsHashesToItsSeedAndTwoRaisingsAreTwoObjects()
    {
        using var owned = SimulationFrames.Create();
        var frame = owned.Frame;

        var first = frame.Events.ShowGameObjectiveMessage();
        var second = frame.Events.ShowGameObjectiveMessage();

        Assert.NotSame(first, second);
        Assert.Equal((67, 67), (first.GetHashCode(), second.GetHashCode()));
        Assert.Equal(2, Collected(frame).Count);
    }

    /// <summary>
    /// Two hits that differ only in position must hash alike, so the position may vary without
    /// making it a different event.
    /// </summary>
    [Fact]
    public void UnitDamagedLeavesItsPositionOutOfTheHash()
    {
        using var owned = SimulationFrames.Create();
        var frame = owned.Frame;
        var unit = new EntityHandle(7, 2);
        var damage = new DamageParameters { Damage = 12 };
        var health = Fixed.FromRaw(12345);

        var here = frame.Events.UnitDamaged(unit, damage, health, new FixedVector3(1, 2, 3), true);
        var there = frame.Events.UnitDamaged(unit, damage, health, new FixedVector3(-5, 0, 9), true);

        Assert.Equal(here.GetHashCode(), there.GetHashCode());
        unchecked
        {
            // This is the chained form multiplied out: the seed passes through four factors of 31,
            // one for each hashed field. The health tick flag is hashed as a StateBool, not as a
            // bool.
            var expected = EventUnitDamaged.HashSeed * 31 * 31 * 31 * 31 + unit.GetHashCode() * 31 * 31 * 31
                + damage.GetHashCode() * 31 * 31 + health.GetHashCode() * 31 + StateBool.True.GetHashCode();
            Assert.Equal(expected, here.GetHashCode());
        }
    }

    [Fact]
    public void FieldsHashInDeclarationOrderFromTheSeed()
    {
        using var owned = SimulationFrames.Create();
        var frame = owned.Frame;
        var team = new EntityHandle(3, 1);

        var chat = frame.Events.Chat(PlayerSlot.FromIndex(1), team, new AssetRefEmoteSpec(new AssetGuid(99)));
        var reversed = frame.Events.MessageToUser(PlayerSlot.FromIndex(1), "gg");

        unchecked
        {
            // The seed 43 is followed by the player, whose hash is 2 for index 1, and then the
            // team, whose hash is index * 59209 + version.
            Assert.Equal(((43 * 31 + 2) * 31 + (3 * 59209 + 1)) * 31 + chat.AssetRefEmoteSpec.GetHashCode(), chat.GetHashCode());
            // Strings go through HashCodeUtils because the built-in string hash differs from one
            // process to the next in .NET.
            Assert.Equal((EventMessageToUser.HashSeed * 31 + 2) * 31 + HashCodeUtils.GetStringHashCode("gg"), reversed.GetHashCode());
        }
        Assert.Equal((PlayerSlot.FromIndex(1), team), (chat.SendingPlayer, chat.SendingTeam));
    }

    /// <summary>
    /// Copies the collected events into a list so that the collection assertions can be used on
    /// them.
    /// </summary>
    private static List<EventBase> Collected(Frame frame)
        => [.. Enumerable.Range(0, frame.Context.Events.Count).Select(i => frame.Context.Events[i])];
}
