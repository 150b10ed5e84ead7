/*
 * Does nothing until the match is over, then drives the animation of units that have
 * CheerVariations, leaving out those with RemoveAfterTime.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>After the match the winners cheer (a fresh random variant every tick) and everyone else stands.</summary>
public sealed unsafe class CheerSystem : SystemMainThread<Frame>, ISignalOnComponentAdded<CheerVariations>
{
    public override void Update(Frame f)
    {
        if (!f.Global->IsGameOver)
        {
            return;
        }
        var winner = f.Global->GameOverState.WinningSide;
        var filter = f.Filter<CheerVariations, SkeletonAnimator, TeamMember>().Without<RemoveAfterTime>();
        while (filter.NextUnsafe(out var entity, out var cheer, out _, out var teamMember))
        {
            if (teamMember->Side == winner)
            {
                // SetAnimationExplicit does not ignore a repeated type, so each tick's signal also
                // sets the play time back to zero.
                f.Signals.SetAnimationExplicit(entity, AnimationType.Cheer, cheer->AnimationVariants.SelectRandom(f), true, Fixed.One);
            }
            else
            {
                // Repeating this every tick is harmless, as SetAnimation ignores a unit that
                // already stands.
                f.Signals.SetAnimation(entity, AnimationType.Stand, true);
            }
        }
    }

    public void OnAdded(FrameBase frame, EntityHandle entity, CheerVariations* component) => component->AnimationVariants.Setup(frame);
}
