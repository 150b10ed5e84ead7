/*
 * Arms a flag while a unit is on its way to its formation and spends it on an arrival animation at
 * a later tick in which the unit stands. The animation goes out through SetAnimationExplicit as a
 * one-shot Idle, which AnimationSystem later returns to Stand.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Plays an arrival animation when a unit that was on its way stands in its formation spot.</summary>
public sealed unsafe class ArriveAtFormationAnimationSystem : SystemMainThreadFilter<Frame, ArriveAtFormationVariations>,
    ISignalOnComponentAdded<ArriveAtFormationVariations>
{
    public override void Update(Frame f, EntityHandle entity, ArriveAtFormationVariations* arriveAtFormationVariations)
    {
        if (f.Global->IsGameOver
            || !f.TryGet<SkeletonAnimator>(entity, out var animator)
            || !f.TryGet<FormationMember>(entity, out var formationMember))
        {
            return;
        }
        var variations = arriveAtFormationVariations;
        var time = f.Global->Time;
        // The flag survives a wait that is not over, so the animation is delayed, not dropped.
        // After playing at time 100 with a minimum of 10, the next may start only once the time is
        // past 110.
        if (animator.Animation == AnimationType.Stand && variations->ShouldPlayArriveAnimationOnNextStandInFormation
            && variations->NextTimeAbleToPlayAnimation < time)
        {
            f.Signals.SetAnimationExplicit(entity, AnimationType.Idle, variations->AnimationVariants.SelectRandom(f), false, Fixed.One);
            variations->ShouldPlayArriveAnimationOnNextStandInFormation = false;
            variations->NextTimeAbleToPlayAnimation = time + variations->MinTimeBetweenArriveAnimations;
            return;
        }
        if (formationMember.IsOnTheWayToJoinFormation)
        {
            variations->ShouldPlayArriveAnimationOnNextStandInFormation = true;
        }
    }

    public void OnAdded(FrameBase frame, EntityHandle entity, ArriveAtFormationVariations* component) => component->AnimationVariants.Setup(frame);
}
