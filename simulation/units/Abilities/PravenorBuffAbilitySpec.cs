/*
 * Applies a timed buff to the tagged units of one formation group, forces a shield bash on that
 * group's front line and moves that line to the back. Update lets GeneralTrigger call HitEvent
 * once the animation has played past triggerAfterTime. HitEvent works in order: collect the group,
 * buff and bash its members, then reorder the formation and flag it for an update.
 */
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>
/// The spear general's buff: strengthens and speeds up one formation group of its side, makes that group's front
/// line shield-bash, and rotates the front line to the back of the caster team's group.
/// </summary>
public sealed unsafe class PravenorBuffAbilitySpec : BasicAbilitySpec
{
    public Fixed triggerAfterTime = Fixed.Half;

    public override AbilityData Update(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability)
    {
        GeneralTrigger.FireWhenDue(this, f, unit, ability, triggerAfterTime);
        return base.Update(f, unit, coordinator, ability);
    }

    public override bool IsHitEvent(AnimationEvent animationEvent) => false;

    public AssetRefTagSpec AssetRefTagToApplyTo;

    /// <summary>
    /// Copied into the buff when it is given, so a renewed buff starts again from the full
    /// duration.
    /// </summary>
    public Fixed DurationSeconds = 10;

    public Fixed SpeedBonusMultiplier = Fixed.FromRaw(98304); // 1.5

    public Fixed AttackBonusMultiplier = Fixed.FromRaw(98304); // 1.5

    public AssetRefAbilitySpec AssetRefShieldBashAbilitySpec;

    public AssetRefFormationGroupSpec AssetRefFormationGroupSpec;

    /// <summary>Kept for the asset data; no rule plays it.</summary>
    public AssetRefAnimationSpec AssetRefAnimationToPlayForNonFrontLine;

    public override void HitEvent(Frame f, EntityHandle unit, AbilityData ability)
    {
        if (!f.TryGet<TeamMember>(unit, out var caster))
        {
            return;
        }
        var members = new List<EntityHandle>();
        var filter = f.Filter<Health, Tag, TeamMember, AbilityCoordinator>();
        while (filter.Next(out var entity, out Health _, out Tag _, out TeamMember member, out AbilityCoordinator _))
        {
            // Members are matched by side, not team, so units of another team on the caster's side
            // are included if their group spec matches.
            if (member.Side == caster.Side && f.TryGet<FormationMember>(entity, out var formation)
                && formation.FormationBelongsToRef == AssetRefFormationGroupSpec)
            {
                members.Add(entity);
            }
        }

        var frontLine = new List<EntityHandle>();
        foreach (var member in members)
        {
            // Read again per member, because the bashes forced on earlier members send signals
            // between the walk and this point.
            if (!f.TryGet<Tag>(member, out var tag) || !f.TryGet<FormationMember>(member, out var formation))
            {
                continue;
            }
            if (GeneralTags.Has(f, tag, AssetRefTagToApplyTo))
            {
                f.Set(member, new PravenorBuff
                {
                    AttackBonusMultiplier = AttackBonusMultiplier, SecondsLeft = DurationSeconds, SpeedBonusMultiplier = SpeedBonusMultiplier,
                });
            }
            // Column 0 is the front line. The tag is not needed here: an untagged front-line unit
            // gets no buff but still bashes and rotates.
            if (formation.Col == 0)
            {
                ForceShieldBash(f, member);
                frontLine.Add(member);
            }
        }

        // Looked up after the bashes, so the pointer is not held across their signals. If the team
        // has no Formations, only the rotation is skipped; the buffs and bashes already given
        // stand.
        if (!f.TryGetPointer<Formations>(caster.Team, out var formations))
        {
            return;
        }
        if (f.Heap.TryResolve(formations->FormationGroups, out var groups))
        {
            for (var i = 0; i < groups.Count; i++)
            {
                if (groups[i].FormationGroupSpecRef != AssetRefFormationGroupSpec)
                {
                    continue;
                }
                foreach (var member in frontLine)
                {
                    FormationSystem.FilterEntityToBackOfFormation(f, groups[i], member);
                }
            }
        }
        formations->RequiresUpdate = true;
    }

    private void ForceShieldBash(Frame f, EntityHandle member)
    {
        if (!f.TryGet<AbilityCoordinator>(member, out var coordinator) || !f.Heap.TryResolve(coordinator.Abilities, out var abilities))
        {
            return;
        }
        // An index loop, since the force-cast signal takes the slot number. Stuns are cleared only
        // when a slot matches, and before the cast is forced; a unit without the bash is left
        // untouched.
        for (var slot = 0; slot < abilities.Count; slot++)
        {
            if (abilities[slot].AbilitySpec == AssetRefShieldBashAbilitySpec)
            {
                f.Signals.ClearStuns(member);
                f.Signals.UnitForceCastAbility(member, slot);
            }
        }
    }
}
