using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Ages every parry window and removes it the tick after its time has run below zero.</summary>
public sealed unsafe class ParrySystem : SystemMainThread<Frame>
{
    public override void Update(Frame f)
    {
        var filter = f.Filter<Parry>();
        while (filter.NextUnsafe(out var entity, out var parry))
        {
            if (parry->SecondsLeft < Fixed.Zero)
            {
                f.Remove<Parry>(entity);
                continue;
            }
            parry->SecondsLeft -= f.DeltaTime;
            parry->SecondsLeftToStun -= f.DeltaTime;
        }
    }
}
