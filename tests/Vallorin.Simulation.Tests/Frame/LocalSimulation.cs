/*
 * Wraps a MatchRunner so that a test can send player data, advance a chosen number of ticks and
 * read the verified frame. The constructor starts the runner with a ProbedDefinition, which
 * forwards to the game's own definition and changes only the system list, where it appends the
 * probes. Disposing shuts the runner down, so a test should hold the instance in a using
 * declaration.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.GameFrame;

/// <summary>
/// The real game in a local session stepped by hand, every player on this machine; extra systems (probes) run
/// after the game's 78.
/// </summary>
internal sealed class LocalSimulation : IDisposable
{
    public LocalSimulation(RuntimeConfig config, int players, params SystemBase[] probes)
        : this(AssetCatalog.Empty, config, players, probes)
    {
    }

    /// <summary>A match over the static assets <paramref name="assets"/>.</summary>
    public LocalSimulation(AssetCatalog assets, RuntimeConfig config, int players, params SystemBase[] probes)
    {
        RuntimeConfigBytes = RuntimeConfig.ToByteArray(config);
        // PlayerCount and LocalPlayerCount get the same number, which makes all players local, and
        // the manual time source leaves ticking to Advance.
        Runner = MatchRunner.Start(new ProbedDefinition(probes), new SessionStartParameters
        {
            Mode = DeterministicGameMode.Local,
            RuntimeConfig = RuntimeConfigBytes,
            SessionConfig = new DeterministicConfig { PlayerCount = players, UpdateFPS = 60, ChecksumInterval = 1 },
            LocalPlayerCount = players,
            TimeSource = SessionTimeSource.Manual,
            AssetServices = new AssetServices(assets),
        });
    }

    public MatchRunner Runner { get; }

    public byte[] RuntimeConfigBytes { get; }

    /// <summary>
    /// Looked up again on each read, so read it after Advance to see the newest verified tick.
    /// </summary>
    public Frame Verified => ((DeterministicGame<Frame>)Runner.Game).Frames.Verified;

    /// <summary>
    /// Returns the same instance so that calls can be chained.
    /// </summary>
    public LocalSimulation Advance(int ticks)
    {
        Runner.Session.Advance(ticks);
        return this;
    }

    /// <summary>
    /// Takes a zero-based player index and passes the bytes on without parsing them, which lets
    /// tests send malformed records.
    /// </summary>
    public void SendPlayerData(int player, byte[] data) => Runner.Game.SendPlayerData(PlayerSlot.FromIndex(player), data);

    public void Dispose() => Runner.Shutdown();

    private sealed class ProbedDefinition(SystemBase[] probes) : IGameDefinition<Frame, Input>
    {
        private readonly SimulationGameDefinition _game = new();

        /// <summary>
        /// Probes come after the game's roots in the list, so in each tick they observe what the
        /// game's systems have already done.
        /// </summary>
        public SystemList CreateSystems(byte[] runtimeConfig, AssetCatalog assets) => new([.. _game.CreateSystems(runtimeConfig, assets).Roots, .. probes]);

        public IReadOnlyList<DeterministicCommand> CreateCommands(byte[] runtimeConfig, AssetCatalog assets) => _game.CreateCommands(runtimeConfig, assets);

        public Frame CreateFrame(FrameContext context, SystemList systems, DeterministicConfig session, byte[] runtimeConfig, Fixed deltaTime)
            => _game.CreateFrame(context, systems, session, runtimeConfig, deltaTime);

        public void SerializeInput(BitStream stream, ref Input input) => _game.SerializeInput(stream, ref input);

        public void SetPlayerInput(Frame frame, PlayerSlot player, in Input input) => _game.SetPlayerInput(frame, player, input);

        public void UpdatePlayerData(Frame frame) => _game.UpdatePlayerData(frame);
    }
}
