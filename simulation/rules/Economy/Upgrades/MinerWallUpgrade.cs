/*
 * For each miner the base class passes in, it sets the melee damage of the level and adds the
 * level's ability to the miner's coordinator, unless already there.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Harder-hitting miners that learn to raise walls.</summary>
public sealed unsafe class MinerWallUpgrade : MinerUpgradeResearchSpec
{
    public MinerWallUpgradeLevel[] LevelStats = [];

    protected override void UpgradeLevel(Frame f, EntityHandle miner, int level)
    {
        if (level > LevelStats.Length || LevelStats[level - 1] is not { } stats)
        {
            return;
        }
        if (f.TryGetPointer<MeleeAttack>(miner, out var melee))
        {
            melee->Damage = stats.AttackDamage;
        }
        if (!f.TryGetPointer<AbilityCoordinator>(miner, out var coordinator))
        {
            // A miner without a coordinator keeps the damage set above and gets no ability.
            return;
        }
        if (!f.Heap.TryResolve(coordinator->Abilities, out var abilities))
        {
            // The new list's handle must be stored in the component, or the added ability would
            // not belong to the miner.
            coordinator->Abilities = f.Heap.AllocateList<AbilityData>();
            abilities = f.Heap.Resolve(coordinator->Abilities);
        }
        foreach (var ability in abilities)
        {
            if (ability.AbilitySpec == stats.AssetRefAbilitySpec)
            {
                // Levels may share an ability; this keeps a miner that goes through both from
                // holding it twice.
                return;
            }
        }
        abilities.Add(new AbilityData { AbilitySpec = stats.AssetRefAbilitySpec });
    }
}
