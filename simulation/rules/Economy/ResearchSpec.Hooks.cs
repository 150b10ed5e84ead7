using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The hooks research calls on a card's research asset; each kind overrides those it needs, the rest do nothing.</summary>
public partial class ResearchSpec
{
    public virtual void ResearchFinished(Frame f, EntityHandle team, AssetRefSlottableSpec card, ResearchStatus status)
    {
    }

    public virtual void UnitBuilt(Frame f, EntityHandle unit, EntityHandle team, AssetRefSlottableSpec card)
    {
    }

    public virtual void UnitBuiltFromQueue(Frame f, EntityHandle unit, EntityHandle team, AssetRefSlottableSpec unitCard)
    {
    }

    public virtual void UnitPreRemoved(Frame f, EntityHandle unit, EntityHandle team, AssetRefSlottableSpec card)
    {
    }

    public virtual void SpellCast(Frame f, EntityHandle casterTeam, EntityHandle team, AssetRefSlottableSpec card)
    {
    }

    /// <summary>The team's status for the card, all zero without an entry.</summary>
    public static ResearchStatus CurrentResearchStatus(Frame f, EntityHandle team, AssetRefSlottableSpec card) =>
        ResearchProgress.TryGetStatus(f, team, card, out var status) ? status : default;
}
