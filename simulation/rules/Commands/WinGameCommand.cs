using Vallorin.Deterministic;

namespace Vallorin.Simulation;

public sealed unsafe partial class WinGameCommand
{
    private static readonly Fixed WinningDamage = Fixed.FromRaw(65536000000); // 1000000

    /// <summary>
    /// The first building in filter order that is not on the sender's own team takes a killing hit, and the side
    /// opposite that building wins at once.
    /// </summary>
    public override void Execute(Frame frame, PlayerSlot player)
    {
        if (!DebugCommandGate.IsAllowed(frame))
        {
            return;
        }
        var buildings = frame.Filter<EntityTransform, Health, Targetable, Building>();
        while (buildings.NextUnsafe(out var entity, out EntityTransform* transform, out Health* _, out Targetable* _, out Building* _))
        {
            if (!frame.TryGet<TeamMember>(entity, out var member) || TeamMembership.BelongsTo(frame, member.Team, player))
            {
                continue;
            }
            var hit = new DamageParameters { Damage = WinningDamage };
            Damage.ApplyDamage(frame, entity, transform, ref hit);
            frame.Signals.SideWon(member.Side == Side.Left ? Side.Right : Side.Left);
            return;
        }
    }
}
