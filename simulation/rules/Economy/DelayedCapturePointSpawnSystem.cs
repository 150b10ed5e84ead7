/*
 * Turns a pending spawn entity into a unit once its timer has dropped below zero. On that tick the
 * unit is spawned, its visual effect raised and the unit recorded on the bonus entity; the pending
 * entity is then destroyed, so one request is tried only once.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Counts down the units a capture-point bonus asked for and spawns each at the point for the bonus's team.</summary>
public sealed unsafe class DelayedCapturePointSpawnSystem : SystemMainThreadFilter<Frame, DelayedCapturePointSpawn>
{
    public override void Update(Frame f, EntityHandle entity, DelayedCapturePointSpawn* delayedCapturePointSpawn)
    {
        delayedCapturePointSpawn->TimeLeftUntilSpawn -= f.DeltaTime;
        // Exactly 0 still waits: with 0.5 s left and ticks of 0.25 s, the unit comes on the third
        // tick.
        if (delayedCapturePointSpawn->TimeLeftUntilSpawn >= Fixed.Zero)
        {
            return;
        }
        var pending = *delayedCapturePointSpawn;
        // Despite its name, the Team field holds the bonus entity; the team is read from that
        // entity's TeamMember, or is None without one.
        var bonus = pending.Team;
        var team = f.TryGet<TeamMember>(bonus, out var bonusMember) ? bonusMember.Team : EntityHandle.None;
        var unit = SpawnUnit.SpawnOnTeam(f, team, pending.EntityToSpawnSlottableSpecRef, new SpawnUnitRequest
        {
            HealthOverride = pending.HealthOverride,
            FormationGroupSpecRef = f.SimulationConfig.alwaysAttacksFormationsGroup,
            Position = pending.Position,
        });
        f.Events.SpawnVFX(pending.SpawnVFX, unit, pending.Position, Direction.None, EntityHandle.None);
        if (!unit.IsNone)
        {
            if (f.Has<TeamMember>(bonus))
            {
                UpdateCapturePointSpawnData(f, bonus, bonusMember, unit);
            }
            if (pending.OnlyTargetStatue)
            {
                f.Add<OnlyTargetStatue>(unit);
            }
        }
        // Runs even when no unit came out, so a failed spawn is not retried.
        f.Destroy(entity);
    }

    /// <summary>Lists the unit under the bonus's last activation, creating the record or its list when missing.</summary>
    public static void UpdateCapturePointSpawnData(Frame f, EntityHandle bonus, in TeamMember bonusMember, EntityHandle unit)
    {
        var spawn = f.TryGet<CapturePointSpawn>(bonus, out var existing) ? existing : default;
        if (!f.Heap.TryResolve(spawn.LastEntitiesSpawned, out var list))
        {
            spawn.LastEntitiesSpawned = f.Heap.AllocateList<EntityHandle>();
            list = f.Heap.Resolve(spawn.LastEntitiesSpawned);
        }
        list.Add(unit);
        spawn.TeamEntityRef = bonusMember.Team;
        // The record was changed as a local copy, so it must be written back or a newly allocated
        // list would be lost.
        f.Set(bonus, spawn);
    }
}
