using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The debug and sandbox commands are carried out only in an unranked match in which at most one player is
/// seated, so they cannot decide or distort a real match; elsewhere they are ignored.
/// </summary>
public static class DebugCommandGate
{
    public static bool IsAllowed(Frame f) => !f.RuntimeConfig.IsRanked && TeamMembership.SeatedPlayerCount(f) <= 1;
}
