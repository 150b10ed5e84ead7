/*
 * Finds a unit by its script label and tests the ticked states in turn, where the first that
 * passes is enough. NegateLogic flips each test separately, not the combined result.
 */
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>Holds once, when the labelled unit is dead, under the player's control or mining mana (any selected one, each optionally negated).</summary>
public sealed class EntityStateTrigger : Trigger
{
    public string Label = "";
    public bool NegateLogic;
    public bool IsBeingUserControlled;
    public bool IsDead;
    public bool IsMiningCrystal;

    public override bool ShouldTrigger(Frame f, LevelEventTracker tracker)
    {
        if (tracker.HasTriggered)
        {
            return false;
        }
        var entity = LevelSystem.GetLabeledEntity(f, Label);
        // Tested before the existence check because a missing entity counts as dead. With
        // NegateLogic set, a missing one gives true != true, so false, and the method ends at that
        // check.
        if (IsDead && NegateIfNeeded(IsDeadOrGone(f, entity)))
        {
            return true;
        }
        if (entity == EntityHandle.None || !f.Exists(entity))
        {
            return false;
        }
        if (IsBeingUserControlled && NegateIfNeeded(f.Has<UserControl>(entity)))
        {
            return true;
        }
        // A unit without a MinerBag fails here even when negated.
        return IsMiningCrystal && f.TryGet<MinerBag>(entity, out var bag) && NegateIfNeeded(bag.IsAssignedToMana);
    }

    public bool NegateIfNeeded(bool condition) => condition != NegateLogic;

    private static bool IsDeadOrGone(Frame f, EntityHandle entity)
        => entity == EntityHandle.None || !f.TryGet<Health>(entity, out var health) || health.IsDead;
}
