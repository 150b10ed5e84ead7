/*
 * AddRageToTeam gives Rage to the team's units that carry the spell's tag and writes their speed
 * fields at once. Update then only counts frames, and at the end removes Rage and sets both fields
 * back to neutral.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Rage makes a team's tagged units faster and quicker to strike for a number of frames.</summary>
public sealed unsafe class RageSystem : SystemMainThreadFilter<Frame, Rage>, ISignalAddRageToTeam
{
    public override void Update(Frame f, EntityHandle entity, Rage* rage)
    {
        // Frames are not counted while either component is missing, since the end of rage has to
        // write to both.
        if (!f.TryGetPointer<Movement>(entity, out var movement) || !f.TryGetPointer<SkeletonAnimator>(entity, out var animator))
        {
            return;
        }
        rage->FramesLeft--;
        // With 3 frames, the counter reads 2, 1, 0 and rage ends on the third update.
        if (rage->FramesLeft > 0)
        {
            return;
        }
        f.Remove<Rage>(entity);
        movement->MaxSpeedReductionRatio = Fixed.Zero;
        animator->speedModifierDueToInGameEffects = Fixed.One;
    }

    public void AddRageToTeam(Frame f, EntityHandle teamEntityRef, RageSpellSpec rageSpellSpec)
    {
        // Seconds become whole frames, fractions dropped: 2.5 seconds at 30 updates per second is
        // 75.
        var frames = (rageSpellSpec.RageLengthSeconds * f.SessionConfig.UpdateFPS).TruncateToInt;
        var units = f.Filter<TeamMember, Tag, Movement, SkeletonAnimator>();
        while (units.NextUnsafe(out var unit, out TeamMember* member, out Tag* tag, out Movement* movement, out SkeletonAnimator* animator))
        {
            var tags = f.FindAsset<TagsSpec>(tag->TagsSpec.Id)?.Tags ?? [];
            // A tag asset that is not found counts as an empty list, so the unit is passed over.
            if (member->Team != teamEntityRef || Array.IndexOf(tags, rageSpellSpec.TagToApplyTo) < 0)
            {
                continue;
            }
            f.Set(unit, new Rage
            {
                FramesLeft = frames,
                BonusAttackModifier = rageSpellSpec.BonusAttackModifier,
                BonusSpeedModifier = rageSpellSpec.BonusSpeedModifier,
            });
            // Assigned, not added, so casting again does not stack: bonuses of 0.25 give -0.25
            // here and 1.25 below.
            movement->MaxSpeedReductionRatio = -rageSpellSpec.BonusSpeedModifier;
            animator->speedModifierDueToInGameEffects = Fixed.One + rageSpellSpec.BonusAttackModifier;
            f.Events.RageEffect(unit, rageSpellSpec.RageLengthSeconds);
        }
    }
}
