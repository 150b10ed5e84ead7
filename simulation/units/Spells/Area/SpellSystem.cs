using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Each tick drives the spell entities that have no system of their own, in a fixed order.</summary>
public sealed class SpellSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
        SnowSquall.UpdateSnowSqualls(f);
        HealingWispSpell.UpdateHealingWisps(f);
        DelayedSpawn.UpdateDelayedUnitSpawn(f);
    }
}
