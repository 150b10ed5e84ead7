/*
 * Update only ages the three boosts and removes those that have run out; the stats themselves
 * change in the added and removed handlers. RangedAttackBuff carries the unit's earlier range and
 * launch speed and puts them back on removal. PravenorBuff and MinerHustle write the same two
 * speed fields on Movement and SkeletonAnimator, and both end through Neutral.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// The timed boosts besides rage: the volley's range buff swaps the unit's range and launch speed, the spear buff
/// and the miners' hustle drive the speed fields; every boost leaves neutral values behind when it ends.
/// </summary>
public sealed unsafe class BuffSystem : SystemMainThread<Frame>,
    ISignalOnComponentAdded<RangedAttackBuff>,
    ISignalOnComponentAdded<PravenorBuff>,
    ISignalOnComponentAdded<MinerHustle>,
    ISignalOnComponentRemoved<RangedAttackBuff>,
    ISignalOnComponentRemoved<PravenorBuff>,
    ISignalOnComponentRemoved<MinerHustle>
{
    public override void Update(Frame f)
    {
        ProcessAttackRangeBuff(f);
        ProcessPravenorBuff(f);
        ProcessMinerHustle(f);
    }

    public static void ProcessAttackRangeBuff(Frame f)
    {
        var buffs = f.Filter<RangedAttackBuff>();
        while (buffs.NextUnsafe(out var unit, out RangedAttackBuff* buff))
        {
            buff->TimeLeftSeconds -= f.DeltaTime;
            // Either limit ends the buff. Time is lowered first and must fall below zero, so a
            // buff landing exactly on zero lasts one more tick if it has shots left.
            if (buff->TimeLeftSeconds < Fixed.Zero || buff->ShotsLeft <= 0)
            {
                f.Remove<RangedAttackBuff>(unit);
            }
        }
    }

    public static void ProcessPravenorBuff(Frame f)
    {
        var buffs = f.Filter<PravenorBuff>();
        while (buffs.NextUnsafe(out var unit, out PravenorBuff* buff))
        {
            // Tested before the subtraction, so the boost goes on the tick after its time ran out:
            // 0.1 left at 0.05 per tick is removed on the third update.
            if (buff->SecondsLeft <= Fixed.Zero)
            {
                f.Remove<PravenorBuff>(unit);
            }
            else
            {
                buff->SecondsLeft -= f.DeltaTime;
            }
        }
    }

    public static void ProcessMinerHustle(Frame f)
    {
        var hustles = f.Filter<MinerHustle>();
        while (hustles.NextUnsafe(out var unit, out MinerHustle* hustle))
        {
            if (hustle->SecondsLeft <= Fixed.Zero)
            {
                f.Remove<MinerHustle>(unit);
            }
            else
            {
                hustle->SecondsLeft -= f.DeltaTime;
            }
        }
    }

    public void OnAdded(FrameBase frame, EntityHandle entity, RangedAttackBuff* component)
    {
        if (!frame.TryGetPointer<RangedAttack>(entity, out var attack))
        {
            return;
        }
        // The old values must be stored before the two writes below, because OnRemoved has only
        // this component to restore them from.
        component->AttackRangeBefore = attack->Range;
        component->ShotPowerBefore = attack->LaunchSpeed;
        attack->Range = component->AttackRange;
        attack->LaunchSpeed = component->ShotPower;
    }

    public void OnAdded(FrameBase frame, EntityHandle entity, PravenorBuff* component)
    {
        // Adds to whatever boost is running rather than setting it: that is how the spear buff stacks.
        if (TrySpeedFields(frame, entity, out var movement, out var animator))
        {
            // A negative reduction means faster movement. From the neutral 1 and 0, multipliers of
            // 0.2 and 0.3 give 1.2 and -0.3, and a second buff's values would add to those.
            animator->speedModifierDueToInGameEffects += component->AttackBonusMultiplier;
            movement->MaxSpeedReductionRatio -= component->SpeedBonusMultiplier;
        }
    }

    public void OnAdded(FrameBase frame, EntityHandle entity, MinerHustle* component)
    {
        if (TrySpeedFields(frame, entity, out var movement, out var animator))
        {
            // Assigned outright, so unlike the spear buff the hustle replaces what the fields
            // held: an attack bonus of 0.5 gives 1.5 whatever came before.
            animator->speedModifierDueToInGameEffects = Fixed.One + component->BonusAttackModifier;
            movement->MaxSpeedReductionRatio = -component->BonusSpeedModifier;
        }
    }

    public void OnRemoved(FrameBase frame, EntityHandle entity, RangedAttackBuff* component)
    {
        if (frame.TryGetPointer<RangedAttack>(entity, out var attack))
        {
            attack->Range = component->AttackRangeBefore;
            attack->LaunchSpeed = component->ShotPowerBefore;
        }
    }

    public void OnRemoved(FrameBase frame, EntityHandle entity, PravenorBuff* component) => Neutral(frame, entity);

    public void OnRemoved(FrameBase frame, EntityHandle entity, MinerHustle* component) => Neutral(frame, entity);

    private static void Neutral(FrameBase frame, EntityHandle entity)
    {
        if (TrySpeedFields(frame, entity, out var movement, out var animator))
        {
            // Fixed values rather than a subtraction of the buff's share, so the removed component
            // need not be read.
            movement->MaxSpeedReductionRatio = Fixed.Zero;
            animator->speedModifierDueToInGameEffects = Fixed.One;
        }
    }

    private static bool TrySpeedFields(FrameBase frame, EntityHandle entity, out Movement* movement, out SkeletonAnimator* animator)
    {
        // Assigned up front because the second lookup is skipped when the first fails, and an out
        // parameter must still be set. Callers may use the pointers only when the result is true.
        animator = null;
        return frame.TryGetPointer(entity, out movement) && frame.TryGetPointer(entity, out animator);
    }
}
