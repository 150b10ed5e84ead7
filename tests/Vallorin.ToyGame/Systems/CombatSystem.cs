/*
 * Rolls for each entity with Health and applies a hit in a fixed order: health, history, signal,
 * destruction.
 */
namespace Vallorin.ToyGame;

/// <summary>Random hits: a hit entity loses health, records the damage in its stats, and dies at zero.</summary>
public sealed unsafe class CombatSystem : SystemMainThreadFilter<Frame, Health>
{
    public override void Update(Frame frame, EntityHandle entity, Health* health)
    {
        if (frame.RNG->Next(0, 8) != 0)
        {
            return;
        }
        var damage = frame.RNG->Next(1, 4);
        health->Current -= damage;
        var stats = default(Stats);
        if (frame.TryGetPointer<Follower>(entity, out var follower))
        {
            // The list is allocated at the first hit, before stats is copied, so the copy's handle
            // refers to it.
            if (follower->Stats.History.IsNone)
            {
                follower->Stats.History = frame.Heap.AllocateList<int>(4);
            }
            frame.Heap.Resolve(follower->Stats.History).Add(damage);
            stats = follower->Stats;
        }
        // Sent before the destruction, so handlers run while the entity still exists; without a
        // Follower the stats are defaults.
        frame.Signals.OnDamaged(entity, damage, stats);
        if (health->Current <= 0)
        {
            frame.Destroy(entity);
        }
    }
}
