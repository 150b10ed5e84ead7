/*
 * Compares what the verified-tick callback reports in a local match with what an online client
 * with delayed input gets. Record subscribes, runs the match and returns one Told for each call,
 * holding the tick, the checksum and the events as text. The two lists must be equal up to tick
 * 90, although the client rolls back and adopts predicted frames on the way.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Runner;

public sealed class TickVerifiedCallbackTests
{
    [Fact]
    public void EveryVerifiedTickIsToldOnceInOrderWithItsEventsOnlineAsLocally()
    {
        using var local = new LocalMatch(players: 2);
        var expected = Record(local.Runner, () => local.Run(90));

        using var online = new OnlineMatch(players: 2, inputDelay: 0, maxDelaySteps: 3, seed: 11);
        var client = online.Clients[0];
        var told = Record(client, () => online.RunUntilVerified(90));

        Assert.True(client.Session.RollbackCount > 0, "the relay's delays caused no rollback");
        // Ticks taken from their predicted frames are told with the events their prediction raised.
        Assert.True(client.Session.AdoptedTicks > 0, "no predicted frame was taken as verified");
        Assert.Equal(0, expected[0].Tick);
        // The start frame is told as tick 0, so ticks 0 to 90 make 91 entries.
        Assert.Equal(Enumerable.Range(0, 91), expected.Select(t => t.Tick));
        Assert.Contains(expected, t => t.Events.Length > 0);
        // The client may verify more than 90 ticks before its run stops, so later ones are cut
        // off.
        Assert.Equal(expected, told.Where(t => t.Tick <= 90));
    }

    private static List<Told> Record(MatchRunner runner, Action run)
    {
        var told = new List<Told>();
        // The subscription must exist before run starts, or the first ticks would be missed. It
        // ends when the method returns.
        using var subscription = CallbackDispatcher.Subscribe<CallbackTickVerified>(null, c =>
        {
            Assert.True(c.Frame.IsVerified);
            told.Add(new Told(c.Tick, c.Frame.CalculateChecksum(), string.Join(",", c.Events.Select(e => $"{e.Id}:{e.Tick}:{e.RepeatKey}"))));
        }, runner);
        run();
        return told;
    }

    /// <summary>
    /// The events are kept as one string because record equality compares strings by content but
    /// arrays by reference.
    /// </summary>
    private sealed record Told(int Tick, ulong Checksum, string EventText)
    {
        public string[] Events => EventText.Length == 0 ? [] : EventText.Split(',');
    }
}
