using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Hands every ability of every unit that no player or level script steers to that ability's own rule.</summary>
public sealed unsafe class AbilityCastingAiSystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
        var filter = f.Filter<AbilityCoordinator, EntityTransform, TeamMember>();
        while (filter.NextUnsafe(out var unit, out var coordinator, out _, out _))
        {
            if (f.Has<UserControl>(unit) || f.Has<UnitAiOverride>(unit))
            {
                continue;
            }
            for (var i = 0; f.TryGetPointer(unit, out coordinator) && f.Heap.TryResolve(coordinator->Abilities, out var abilities)
                 && i < abilities.Count; i++)
            {
                var ability = abilities[i];
                f.FindAsset(ability.AbilitySpec)?.AiUpdate(f, unit, coordinator, ability, i);
            }
        }
    }
}
