/*
 * Supplies the shared game definition, the configs and the start parameters that session tests
 * build on. Local and Online both go through RuntimeConfig and Config, so runs with the same
 * player count and input delay start from equal settings and their checksums can be compared. Both
 * use the manual time source, so a session moves only when a test advances it.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Runner;

/// <summary>Session set-ups on the toy game at its worked tick rate of 30 per second.</summary>
internal static class ToyRuns
{
    public static readonly ToyGameDefinition Toy = new();

    public static byte[] RuntimeConfig(int seed = 7) => new ToyRuntimeConfig { Seed = seed, SpawnInterval = 3 }.ToByteArray();

    /// <summary>
    /// An interval of 1 asks for a checksum on every tick, the closest check the setting allows.
    /// </summary>
    public static DeterministicConfig Config(int players, int inputDelay = 0, int rollbackWindow = 8)
        => new() { PlayerCount = players, UpdateFPS = 30, RollbackWindow = rollbackWindow, InputDelay = inputDelay, ChecksumInterval = 1 };

    public static SessionStartParameters Local(int players, int localPlayers, int inputDelay = 0) => new()
    {
        Mode = DeterministicGameMode.Local,
        RuntimeConfig = RuntimeConfig(),
        SessionConfig = Config(players, inputDelay),
        LocalPlayerCount = localPlayers,
        TimeSource = SessionTimeSource.Manual,
    };

    public static SessionStartParameters Online(IDeterministicTransport transport, int players, int inputDelay, DeterministicGameMode mode = DeterministicGameMode.Multiplayer) => new()
    {
        Mode = mode,
        RuntimeConfig = RuntimeConfig(),
        SessionConfig = Config(players, inputDelay),
        Transport = transport,
        TimeSource = SessionTimeSource.Manual,
    };

    /// <summary>
    /// The cast holds for runners started on the toy game. A runner with another frame type throws
    /// InvalidCastException here.
    /// </summary>
    public static DeterministicGame<Frame> Game(this MatchRunner runner) => (DeterministicGame<Frame>)runner.Game;
}
