using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The shared status visuals of the configuration; null when the match configures none.</summary>
internal static class StatusVfx
{
    public static UniversalVFXListSpec? Of(Frame f) => f.FindAsset<UniversalVFXListSpec>(f.SimulationConfig.UniversalVFX.Id);
}
