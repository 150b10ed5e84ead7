using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Reads a team's research table.</summary>
public static unsafe class ResearchProgress
{
    /// <summary>The team's entry for the card, or false when the team has no table or no entry for it.</summary>
    public static bool TryGetStatus(Frame f, EntityHandle team, AssetRefSlottableSpec card, out ResearchStatus status)
    {
        status = default;
        return f.TryGet<Research>(team, out var research)
            && f.Heap.TryResolve(research.Progress, out var progress)
            && progress.TryGetValue(card, out status);
    }

    /// <summary>The level reached for the card; 0 without an entry.</summary>
    public static int Of(Frame f, EntityHandle team, AssetRefSlottableSpec card) =>
        TryGetStatus(f, team, card, out var status) ? status.ResearchLevel : 0;
}
