using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The fixed command list: a command's wire type id is its position here.</summary>
public static class CommandSetup
{
    /// <summary>The number of command types.</summary>
    public const int Count = 8;

    /// <summary>One fresh instance of each command type in id order; the list is the same whatever the configurations say.</summary>
    public static DeterministicCommand[] CreateCommands(RuntimeConfig? runtimeConfig, SimulationConfig? simulationConfig) =>
    [
        new ChatCommand(),
        new ReadyCommand(),
        new SandboxKillAllUnits(),
        new EnableSpawnUnits(),
        new DisableSpawnUnits(),
        new DisableAbilityCooldowns(),
        new WinGameCommand(),
        new GiveResourcesToFirstTeam(),
    ];
}
