using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The computer's question to a spell: cast now, and where? The spell kinds that cast by themselves answer it.</summary>
public abstract partial class SpellSpec
{
    /// <summary>Does nothing, or raises <c>CastSpell</c> for the team without a player; asked every tick, also while cooling down.</summary>
    public virtual void AiCastUpdate(Frame f, AssetRefSlottableSpec card, EntityHandle team)
    {
    }
}
