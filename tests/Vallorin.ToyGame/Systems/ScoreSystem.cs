/*
 * Reacts to signals, writing mostly to the WorldState singleton that WorldSystem creates in
 * OnInit. Spawns and Health removals update that singleton and are skipped while it is missing.
 * Damage is scored on the hit entity's own TeamMember.
 */
namespace Vallorin.ToyGame;

/// <summary>Keeps the world's counters and the teams' scores from the spawn, hit and removal signals.</summary>
public sealed unsafe class ScoreSystem : SystemSignalsOnly<Frame>, ISignalOnSpawned, ISignalOnDamaged, ISignalOnComponentRemoved<Health>
{
    private const int RecentCount = 16;

    public void OnSpawned(Frame f, EntityHandle entity, Side side)
    {
        if (!f.TryGetSingletonPointer<WorldState>(out var world))
        {
            return;
        }
        world->Spawned++;
        var recent = f.Heap.Resolve(world->Recent);
        recent.Add(entity);
        // Adding at the end and dropping index 0 keeps the newest 16, oldest first.
        if (recent.Count > RecentCount)
        {
            recent.RemoveAt(0);
        }
        var counts = f.Heap.Resolve(world->CountsBySide);
        // The result is ignored because a side's first spawn relies on count being 0, which stores
        // 1.
        counts.TryGetValue((int)side, out var count);
        counts.Set((int)side, count + 1);
    }

    public void OnDamaged(Frame f, EntityHandle entity, int amount, Stats stats)
    {
        if (f.TryGetPointer<TeamMember>(entity, out var member))
        {
            member->Score += amount * stats.Level;
        }
    }

    public void OnRemoved(FrameBase frame, EntityHandle entity, Health* component)
    {
        if (frame.TryGetSingletonPointer<WorldState>(out var world))
        {
            world->Destroyed++;
        }
    }
}
