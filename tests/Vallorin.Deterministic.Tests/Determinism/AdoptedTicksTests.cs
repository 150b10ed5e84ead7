using Vallorin.Deterministic;
using Vallorin.Deterministic.Tests.Runner;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Determinism;

/// <summary>
/// An online session takes a predicted frame as verified when its input was right, instead of simulating the tick
/// again, unless the prediction asked whether its frame was verified (a verified run may then differ). Either way
/// the verified course, its events included, is the local run's.
/// </summary>
public sealed class AdoptedTicksTests
{
    private const int Ticks = 150;

    [Fact]
    public void RightPredictionsAreSimulatedOnceAndTheCourseIsTheLocalRuns()
    {
        using var local = new LocalMatch(2, firstAnsweredTick: 2, new CountingDefinition(asksWhetherVerified: false)).Run(Ticks);
        var adopting = new CountingDefinition(asksWhetherVerified: false);
        var asking = new CountingDefinition(asksWhetherVerified: true);
        using var adopted = new OnlineMatch(2, 1, 4, 5UL, definition: () => adopting);
        using var simulated = new OnlineMatch(2, 1, 4, 5UL, definition: () => asking);

        adopted.RunUntilVerified(Ticks);
        simulated.RunUntilVerified(Ticks);

        for (var c = 0; c < 2; c++)
        {
            var session = adopted.Clients[c].Session;
            var control = simulated.Clients[c].Session;
            Assert.True(session.AdoptedTicks > 0);
            Assert.Equal(0, control.AdoptedTicks);
            Assert.Equal(control.RollbackCount, session.RollbackCount);
            Assert.True(session.RollbackCount > 0, "the transport's delays should force rollbacks");
            foreach (var match in new[] { adopted, simulated })
            {
                Assert.Equal(local.Checksums, match.Clients[c].Game.Checksums.Where(x => x.Tick <= Ticks));
                Assert.Equal(local.Events.Synced.ToList(), match.Events[c].Synced.Where(e => e.Tick <= Ticks));
                Assert.Superset(local.Events.Ordinary.ToHashSet(), match.Events[c].Ordinary.Where(e => e.Tick <= Ticks).ToHashSet());
            }
        }
        // Each adopted tick is one simulation fewer, on the same course of rollbacks.
        var adoptedTicks = adopted.Clients.Sum(r => r.Session.AdoptedTicks);
        Assert.Equal(asking.Simulations - adoptedTicks - Extra(simulated, adopted), adopting.Simulations);
    }

    // The sessions stop at slightly different heads: the predicted ticks beyond the verified one differ in count.
    private static int Extra(OnlineMatch simulated, OnlineMatch adopted) =>
        simulated.Clients.Sum(r => r.Session.PredictedTick) - adopted.Clients.Sum(r => r.Session.PredictedTick);

    /// <summary>The toy game with a system that counts simulated ticks and, when asked to, asks whether the frame is verified.</summary>
    private sealed class CountingDefinition(bool asksWhetherVerified) : IGameDefinition<Frame, Input>
    {
        public int Simulations { get; private set; }

        public bool AsksWhetherVerified { get; } = asksWhetherVerified;

        public SystemList CreateSystems(byte[] runtimeConfig, AssetCatalog assets)
            => new([.. ToyRuns.Toy.CreateSystems(runtimeConfig, assets).Roots, new Counter(this)]);

        public IReadOnlyList<DeterministicCommand> CreateCommands(byte[] runtimeConfig, AssetCatalog assets)
            => ToyRuns.Toy.CreateCommands(runtimeConfig, assets);

        public Frame CreateFrame(FrameContext context, SystemList systems, DeterministicConfig session, byte[] runtimeConfig, Fixed deltaTime)
            => ToyRuns.Toy.CreateFrame(context, systems, session, runtimeConfig, deltaTime);

        public void SerializeInput(BitStream stream, ref Input input) => ToyRuns.Toy.SerializeInput(stream, ref input);

        public void SetPlayerInput(Frame frame, PlayerSlot player, in Input input) => ToyRuns.Toy.SetPlayerInput(frame, player, input);

        public void UpdatePlayerData(Frame frame) => ToyRuns.Toy.UpdatePlayerData(frame);

        private sealed class Counter(CountingDefinition owner) : SystemMainThread<Frame>
        {
            public override void Update(Frame frame)
            {
                owner.Simulations++;
                if (owner.AsksWhetherVerified)
                {
                    _ = frame.IsVerified;
                }
            }
        }
    }
}
