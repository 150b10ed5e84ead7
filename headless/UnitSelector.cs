using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>
/// Picks a unit the way a match file names it: the <see cref="Nth"/> (from 0) living unit built from
/// <see cref="Card"/> on <see cref="Side"/>, counted in ascending entity index. Scripts name units this way
/// because raw handles change whenever anything earlier in the match spawns differently.
/// </summary>
public sealed record UnitSelector(AssetRefSlottableSpec Card, Side Side, int Nth)
{
    /// <summary>The unit picked on <paramref name="frame"/>, or none when fewer such units live.</summary>
    public unsafe EntityHandle Resolve(Frame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var seen = 0;
        var units = frame.Filter<TeamMember, Health>();
        while (units.NextUnsafe(out var entity, out TeamMember* member, out Health* health))
        {
            if (member->SlottableSpecRef.Id == Card.Id && member->Side == Side && !health->IsDead && seen++ == Nth)
            {
                return entity;
            }
        }
        return EntityHandle.None;
    }
}
