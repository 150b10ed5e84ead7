using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public partial class AcidRainSpellSpec
{
    /// <summary>The rain always falls on the middle of the battlefield; it counts its own wind-up.</summary>
    public override void Cast(Frame f, EntityHandle team, FixedVector2 position) =>
        CreateSpellEntity(f, spellEntityPrototype, team, FixedVector2.Zero);
}
