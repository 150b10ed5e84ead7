/*
 * Takes two RealtimeClient instances through a whole match against a test server: connect, a
 * failed join, create, join, start and three confirmed ticks. Until drives it all by calling
 * Service on both clients until a condition holds. A Recorder on each client notes the callbacks
 * and the thread they ran on, which must be the test's own thread because that is where Service is
 * called.
 */
using System.Diagnostics;
using Vallorin.Server.Realtime;
using Vallorin.Services.Realtime;

namespace Vallorin.Server.Tests.Realtime;

public sealed class RealtimeClientTests
{
    private sealed class Recorder : IRealtimeCallbacks
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Starts at -2 so that waiting for slot 0 cannot succeed before the relay has started.
        /// </summary>
        public int Slot { get; private set; } = -2;

        public List<int> Ticks { get; } = [];

        /// <summary>
        /// Must be set before the first callback. Left at its default, it would make calls on the
        /// right thread look wrong.
        /// </summary>
        public int ServiceThread { get; set; }

        /// <summary>
        /// Stays null as long as the callbacks run on ServiceThread; otherwise it holds the latest
        /// thread that differed.
        /// </summary>
        public int? WrongThread { get; private set; }

        private void Note(string call)
        {
            if (Environment.CurrentManagedThreadId != ServiceThread) WrongThread = Environment.CurrentManagedThreadId;
            Calls.Add(call);
        }

        public void OnConnectedToMaster(string region) => Note("connected " + region);

        public void OnJoinedRoom(RealtimeRoom room) => Note("joined " + room.Name);

        public void OnJoinRoomFailed(int code, string message) => Note("join failed " + code);

        public void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, PropertyValue> changed) => Note("properties");

        public void OnEvent(byte code, int sender, byte[] content) => Note("event " + code);

        public void OnRelayStarted(int playerCount, int slot, int startTick)
        {
            Note("relay");
            Slot = slot;
        }

        public void OnConfirmedTick(int tick, IReadOnlyList<(byte Flags, byte[] Data, byte[]? Extra)> records)
        {
            Note("tick");
            Ticks.Add(tick);
        }
    }

    [Fact]
    public void TwoClientsMeetInARoomStartTheMatchAndGetConfirmedTicksOnlyInsideService()
    {
        using var server = TestServer.Start();
        var (aId, aToken) = RealtimeTestClient.Account(server);
        var (bId, bToken) = RealtimeTestClient.Account(server);
        var settings = new RealtimeSettings("127.0.0.1", server.Host.RealtimePort, "1.0.0", "best");
        using var a = new RealtimeClient(settings, aId, aToken, "Alice0001");
        using var b = new RealtimeClient(settings, bId, bToken, "Bob0002");
        var (ra, rb) = (new Recorder { ServiceThread = Environment.CurrentManagedThreadId }, new Recorder { ServiceThread = Environment.CurrentManagedThreadId });
        // Targets are added before Connect so that no early callback is missed.
        a.AddCallbackTarget(ra);
        b.AddCallbackTarget(rb);

        Assert.True(a.Connect());
        Assert.True(b.Connect());
        Until(() => a.IsConnectedAndReady && b.IsConnectedAndReady, a, b);
        // The settings ask for "best", and the client reports the region it was really given.
        Assert.Equal("us", a.CloudRegion);

        // The call returns true although the room does not exist yet. The failure arrives later,
        // as a callback with code 4040.
        Assert.True(b.OpJoinRoom("duel"));
        Until(() => rb.Calls.Contains("join failed 4040"), a, b);
        Assert.True(a.OpCreateRoom("duel", new RoomOptions()));
        Until(() => a.InRoom, a, b);
        Assert.True(b.OpJoinRoom("duel"));
        // Waits for both views: b being in the room does not mean that a has already heard of it.
        Until(() => b.InRoom && a.CurrentRoom!.Players.Count == 2, a, b);
        Assert.True(a.IsMasterClient);
        Assert.False(b.IsMasterClient);

        // The sides are set before the start event because they decide the slots: a on the left
        // gets 0 and b on the right gets 1.
        a.OpSetRoomProperties(new Dictionary<string, PropertyValue> { [PlayerSides.Key] = PropertyValue.Of(Messages.Sides([aId], [bId])) });
        a.OpRaiseEvent(RealtimeProtocol.StartEventCode);
        Until(() => ra.Slot == 0 && rb.Slot == 1, a, b);
        Assert.True(b.CurrentRoom!.CustomProperties.ContainsKey(PlayerSides.Key));

        // Both slots send an input for each tick, so the relay has the full set when it confirms
        // ticks 1 to 3.
        for (var tick = 1; tick <= 3; tick++)
        {
            a.SendInput(tick, 0, 0, [1], null);
            b.SendInput(tick, 1, 0, [2], null);
        }
        Until(() => ra.Ticks.Count == 3 && rb.Ticks.Count == 3, a, b);

        Assert.Equal([1, 2, 3], ra.Ticks);
        Assert.Null(ra.WrongThread);
        Assert.Null(rb.WrongThread);
    }

    /// <summary>
    /// Checks the condition before each round of Service, so one that already holds returns at
    /// once. The ten-second limit turns a stuck exchange into a failure instead of a hang, and the
    /// short sleep keeps the loop from spinning.
    /// </summary>
    private static void Until(Func<bool> done, params RealtimeClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the clients did not get there");
            foreach (var client in clients) client.Service();
            Thread.Sleep(2);
        }
    }
}
