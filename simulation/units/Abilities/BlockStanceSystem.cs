/*
 * Switches a unit between its normal and its blocking animations and speed. Activation signals
 * both raise the stance and renew it by refreshing TimeLastTriggered; Update sends the
 * deactivation signal once that stamp is too old. Both handlers copy the stance's attack list into
 * the animator's own list, replace the run and stand animations, and then refresh what is on
 * screen. Normal values come back from the stance and the movement config, not from a saved state.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>The shield stance: raising swaps in the blocking animations and speed, and it drops once not renewed.</summary>
public sealed unsafe class BlockStanceSystem : SystemMainThreadFilter<Frame, BlockStance, Movement>,
    ISignalOnComponentAdded<BlockStance>,
    ISignalActivateBlockStance,
    ISignalDeActivateBlockStance
{
    public override void Update(Frame f, EntityHandle entity, BlockStance* blockStance, Movement* movement)
    {
        // The comparison is strict: a stance lasting 0.5 and last triggered at time 10 still holds
        // at 10.5 and drops on the first tick after it.
        if (blockStance->IsActive && blockStance->TimeStanceLastsFor < f.Global->Time - blockStance->TimeLastTriggered)
        {
            f.Signals.DeActivateBlockStance(entity);
        }
    }

    /// <summary>
    /// Draws from the frame's shared random generator, so an added or removed draw here shifts the
    /// results of later ones.
    /// </summary>
    public void OnAdded(FrameBase frame, EntityHandle entity, BlockStance* component) =>
        component->RandomDistanceAiBlockOffset = ((Frame)frame).RNG->Next(-1, 1);

    /// <summary>
    /// Raises the stance, or renews it if already up. A unit without a BlockStance is ignored.
    /// </summary>
    public void ActivateBlockStance(Frame f, EntityHandle EntityRef)
    {
        if (!f.TryGetPointer<BlockStance>(EntityRef, out var stance))
        {
            return;
        }
        // Swaps animations only on the way up; a renewal skips the copying and just refreshes the
        // time and speed below.
        if (!stance->IsActive && f.TryGetPointer<SkeletonAnimator>(EntityRef, out var animator))
        {
            animator->Animations.AttackAnimations = CopyOf(f, stance->AttackBlockingAnimations, animator->Animations.AttackAnimations);
            animator->Animations.RunAnimation = stance->RunBlockingAnimation;
            animator->Animations.StandAnimation = stance->StandBlockingAnimation;
            ForceSkeletonAnimatorToNewAnimations(f, EntityRef, animator);
        }
        // Fetched again because the animation signal sent above may have changed the unit's
        // components and left the old pointer stale.
        if (!f.TryGetPointer(EntityRef, out stance))
        {
            return;
        }
        // Set after the swap, since the test above uses it to tell a first activation from a
        // renewal.
        stance->IsActive = true;
        stance->TimeLastTriggered = f.Global->Time;
        if (f.TryGetPointer<Movement>(EntityRef, out var movement))
        {
            movement->MaxSpeed = stance->MoveSpeedWhileBlocking;
        }
    }

    /// <summary>
    /// Puts the normal animations and speed back. It does not look at IsActive, so calling it on a
    /// lowered stance simply applies the normal values again.
    /// </summary>
    public void DeActivateBlockStance(Frame f, EntityHandle EntityRef)
    {
        if (!f.TryGetPointer<BlockStance>(EntityRef, out var stance))
        {
            return;
        }
        stance->IsActive = false;
        if (f.TryGetPointer<SkeletonAnimator>(EntityRef, out var animator))
        {
            animator->Animations.AttackAnimations = CopyOf(f, stance->AttackAnimations, animator->Animations.AttackAnimations);
            animator->Animations.RunAnimation = stance->RunAnimation;
            animator->Animations.StandAnimation = stance->StandAnimation;
            ForceSkeletonAnimatorToNewAnimations(f, EntityRef, animator);
        }
        if (f.TryGetPointer<Movement>(EntityRef, out var movement) && f.FindAsset<MovementConfig>(movement->Config.Id) is { } config)
        {
            // Restores the configured speed, so any other change made to MaxSpeed in the meantime
            // is overwritten. If the config is not found, the blocking speed stays.
            movement->MaxSpeed = config.MaxSpeed;
        }
    }

    /// <summary>Shows the new stand or run animation at once; an attack in progress finishes with its old one.</summary>
    public static void ForceSkeletonAnimatorToNewAnimations(Frame f, EntityHandle unit, SkeletonAnimator* animator)
    {
        // Compares with the animator's list of animations, so callers must update that first. An
        // animation already playing is left alone instead of being restarted.
        if (animator->Animation == AnimationType.Run && animator->CurrentlyPlayingAnimation != animator->Animations.RunAnimation)
        {
            f.Signals.SetAnimationExplicit(unit, AnimationType.Run, animator->Animations.RunAnimation, true, Fixed.One);
        }
        else if (animator->Animation == AnimationType.Stand && animator->CurrentlyPlayingAnimation != animator->Animations.StandAnimation)
        {
            f.Signals.SetAnimationExplicit(unit, AnimationType.Stand, animator->Animations.StandAnimation, true, Fixed.One);
        }
    }

    /// <summary>
    /// The animator's attack list becomes its own copy of <paramref name="source"/>: the stance's lists stay owned by
    /// the stance, so the animator never shares (and a later free never double-frees) them.
    /// </summary>
    private static HeapList<AssetRefAnimationSpec> CopyOf(Frame f, HeapList<AssetRefAnimationSpec> source, HeapList<AssetRefAnimationSpec> replaced)
    {
        // Reuses the animator's existing list, so its handle stays the same and no new allocation
        // is made at each switch.
        if (f.Heap.TryResolve(replaced, out var list))
        {
            list.Clear();
        }
        else
        {
            // Without a usable list a new one is allocated; the caller must store the returned
            // handle, as nothing else holds it.
            replaced = f.Heap.AllocateList<AssetRefAnimationSpec>();
            list = f.Heap.Resolve(replaced);
        }
        // A source that does not resolve leaves the animator with an empty attack list, not its
        // previous one.
        if (f.Heap.TryResolve(source, out var items))
        {
            foreach (var item in items)
            {
                list.Add(item);
            }
        }
        return replaced;
    }
}
