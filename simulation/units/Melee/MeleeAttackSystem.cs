using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Melee swings: starts the attack animation on request, strikes on the animation's hit event, and decides when
/// the unit may swing again and when the swing may be cancelled into running.
/// </summary>
public sealed unsafe class MeleeAttackSystem : SystemMainThread<Frame>, ISignalSetNextFrameCanAttack, ISignalUnitAttack
{
    public override void Update(Frame f)
    {
        var filter = f.Filter<SkeletonAnimator, MeleeAttack, AiTargeter, Movement>();
        while (filter.NextUnsafe(out var entity, out var animator, out var meleeAttack, out var targeter, out var movement))
        {
            if (!f.Has<EntityTransform>(entity) || !f.Has<TeamMember>(entity))
            {
                continue;
            }
            if (animator->Animation == AnimationType.Attack && animator->timeHasBeenPlaying > meleeAttack->SlideTime)
            {
                movement->BrakingModifier = Fixed.One;
            }
            if (animator->hasTriggeredEvent || !HasHitEventPassed(f, *animator, animator->timeHasBeenPlaying))
            {
                continue;
            }

            var target = targeter->CurrentTarget;
            if (animator->Animation == AnimationType.Attack && !target.IsNone && f.Has<EntityTransform>(target))
            {
                // Nothing since the unit was taken up writes its transform or team, so they are read only now.
                var transform = f.Get<EntityTransform>(entity);
                var teamMember = f.Get<TeamMember>(entity);
                f.Events.UnitAttackStrike(entity);
                if (meleeAttack->StrikeVFX.IsValid)
                {
                    f.Events.SpawnVFXEntity(meleeAttack->StrikeVFX, entity);
                }
                Damage.DamageInAreaForMeleeAttack(f, transform, *meleeAttack, *movement, entity, teamMember);
            }

            // The strike's hits may have killed or changed this unit, so its components are looked up again.
            if (!f.TryGetPointer(entity, out animator) || !f.TryGetPointer(entity, out meleeAttack))
            {
                continue;
            }
            var fraction = meleeAttack->AnimationCancelFractionOfAnimationAfterAttackHit;
            animator->animationCancelLength = fraction != Fixed.Zero
                ? animator->timeHasBeenPlaying + fraction * animator->animationLength
                : animator->animationLength;
            animator->hasTriggeredEvent = true;
            meleeAttack->FrameNextCanAttack = f.Number + AnimationSystem.FramesOf(f, animator->animationLength - animator->timeHasBeenPlaying);
        }
    }

    public void SetNextFrameCanAttack(Frame f, EntityHandle entityRef, int frameNumber)
    {
        if (f.TryGetPointer<MeleeAttack>(entityRef, out var meleeAttack))
        {
            meleeAttack->FrameNextCanAttack = frameNumber;
        }
    }

    public void UnitAttack(Frame f, EntityHandle unit)
    {
        if (!CanAttack(f, unit))
        {
            return;
        }
        var meleeAttack = f.Get<MeleeAttack>(unit);
        var userControlled = f.Has<UserControl>(unit);
        var secondColumn = meleeAttack.HasSecondColAttack && !userControlled
            && f.TryGet<FormationMember>(unit, out var formationMember) && formationMember.Col >= 1;

        if (f.TryGetPointer<Movement>(unit, out var movement))
        {
            movement->MoveVector = FixedVector2.Zero;
            var slide = userControlled && f.Get<SkeletonAnimator>(unit).Animation == AnimationType.Run
                && movement->TimeHasBeenAtFullRunSpeedInXAxis > meleeAttack.TimeToRunBeforeCanSlide;
            movement->BrakingModifier = slide && meleeAttack.BrakingModifier != Fixed.Zero ? meleeAttack.BrakingModifier : Fixed.One;
        }

        if (secondColumn)
        {
            f.Signals.SetAnimationExplicit(unit, AnimationType.Attack, meleeAttack.SecondColAttackAnimation, false, Fixed.One);
        }
        else
        {
            f.Signals.SetAnimation(unit, AnimationType.Attack, false);
        }
        if (meleeAttack.WindUpVFX.IsValid)
        {
            f.Events.SpawnVFXEntity(meleeAttack.WindUpVFX, unit);
        }
    }

    /// <summary>Whether a new swing may start: not stunned, not already attacking or casting, and its delay is over.</summary>
    public static bool CanAttack(Frame f, EntityHandle unit)
    {
        if (!f.TryGet<MeleeAttack>(unit, out var meleeAttack) || !f.TryGet<SkeletonAnimator>(unit, out var animator) || f.Has<Stun>(unit))
        {
            return false;
        }
        return animator.Animation is not (AnimationType.Ability or AnimationType.Attack) && f.Number >= meleeAttack.FrameNextCanAttack;
    }

    /// <summary>Whether the playing animation has a "Hit" (or "hit") event strictly before <paramref name="time"/>.</summary>
    public static bool HasHitEventPassed(Frame f, in SkeletonAnimator animator, Fixed time) =>
        f.FindAsset<AnimationSpec>(animator.CurrentlyPlayingAnimation.Id) is { FirstHitTime: { } hit } && hit < time;

    /// <summary>Whether a difference vector lies within the x and z reach of a swing.</summary>
    public static bool InRangeForHit(Frame f, FixedVector3 difference, Fixed xRange, Fixed zRange) =>
        FixedMath.Abs(difference.X) <= xRange && FixedMath.Abs(difference.Z) <= zRange;
}
