using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Holds in the tick after a unit of the card left a build queue.</summary>
public sealed class UnitBuiltTrigger : Trigger
{
    public AssetRefSlottableSpec AssetRefSlottableSpec;

    public override bool ShouldTrigger(Frame f, LevelEventTracker tracker)
    {
        if (!f.TryGetSingleton<Level>(out var level))
        {
            return false;
        }
        foreach (var unit in f.Heap.Resolve(level.JustBuiltFromBuildQueueEntities))
        {
            if (f.TryGet<TeamMember>(unit, out var member) && member.SlottableSpecRef == AssetRefSlottableSpec)
            {
                return true;
            }
        }
        return false;
    }
}
