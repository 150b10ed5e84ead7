using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Walks units that a level script sent somewhere to that position, slowing over the last stretch, then faces them as told.</summary>
public sealed unsafe class UnitAiOverrideSystem : SystemMainThread<Frame>
{
    private static readonly Fixed ArrivedDistance = Fixed.FromRaw(13108); // ~0.20001

    public override void Update(Frame f)
    {
        var filter = f.Filter<EntityTransform, Movement, UnitAiOverride>();
        while (filter.Next(out var entity, out EntityTransform transform, out Movement _, out UnitAiOverride aiOverride))
        {
            var toPosition = aiOverride.PositionToMoveTo - transform.Position.XZ;
            if (toPosition.Magnitude < ArrivedDistance)
            {
                f.Signals.UnitRun(entity, FixedVector2.Zero);
                f.Signals.UnitFaceDirection(entity, aiOverride.DirectionToFace);
            }
            else
            {
                f.Signals.UnitRun(entity, toPosition / 2);
            }
        }
    }
}
