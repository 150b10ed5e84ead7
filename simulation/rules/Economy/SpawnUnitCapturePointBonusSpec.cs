/*
 * Each activation turns the team's research level into a number of units and creates one
 * DelayedCapturePointSpawn entity per unit, so the units arrive staggered rather than at once.
 * CanActivate and Activate share the CapturePointSpawn component on the bonus entity: the first
 * reads its list of last spawned units, the second empties it for the new batch.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A bonus that sends units out of the tower, more per activation with each research level.</summary>
public sealed unsafe class SpawnUnitCapturePointBonusSpec : CapturePointBonusSpec
{
    private static readonly Fixed LongIntervalSeconds = 9;

    public AssetRefSlottableSpec EntityToSpawnSlottableSpecRef;

    public int[] NumToSpawnLevels = [];

    public bool OneSpiritAtATime;

    public Fixed DelayOfSpawn = Fixed.FromRaw(5 << 15); // 2.5 s

    public Fixed DelayBetweenSpawns = Fixed.Half;

    public AssetRefVFXSpec AssetRefSpawnVfxSpec;

    public bool OnlyTargetStatue;

    /// <summary>With one spirit at a time, waits until none of the last activation's units is left.</summary>
    public override bool CanActivate(Frame f, EntityHandle point, EntityHandle bonus)
    {
        // Units spawned while another team held the bonus don't block: a differing TeamEntityRef
        // lets the activation through.
        if (!OneSpiritAtATime || !f.TryGet<CapturePointSpawn>(bonus, out var spawn)
            || !f.TryGet<TeamMember>(bonus, out var member) || spawn.TeamEntityRef != member.Team
            || !f.Heap.TryResolve(spawn.LastEntitiesSpawned, out var spawned))
        {
            return true;
        }
        foreach (var unit in spawned)
        {
            if (f.Exists(unit) || f.Has<Health>(unit))
            {
                return false;
            }
        }
        return true;
    }

    public override void Activate(Frame f, EntityHandle point, EntityHandle bonus, EntityHandle team)
    {
        var level = ResearchProgress.Of(f, team, AssetRefSlottableSpec);
        if (f.TryGet<CapturePointSpawn>(bonus, out var spawn) && f.Heap.TryResolve(spawn.LastEntitiesSpawned, out var spawned))
        {
            spawned.Clear();
        }
        var position = f.TryGet<EntityTransform>(point, out var transform) ? transform.Position : FixedVector3.Zero;
        // Levels count from 1 and the array from 0, so level 2 reads entry 1. A level of 0 or past
        // the array gives no units, though the event below is still raised.
        var count = level >= 1 && level <= NumToSpawnLevels.Length ? NumToSpawnLevels[level - 1] : 0;
        for (var i = 0; i < count; i++)
        {
            var spawner = f.Create();
            // With the default delays, three units get 2.5, 3 and 3.5 seconds.
            f.Set(spawner, new DelayedCapturePointSpawn
            {
                HealthOverride = 0,
                OnlyTargetStatue = OnlyTargetStatue,
                EntityToSpawnSlottableSpecRef = EntityToSpawnSlottableSpecRef,
                SpawnVFX = AssetRefSpawnVfxSpec,
                Team = bonus,
                TimeLeftUntilSpawn = DelayOfSpawn + DelayBetweenSpawns * i,
                Position = position,
            });
        }
        // The flag is true only for intervals strictly below 9 seconds.
        f.Events.SpawnAtCapturePoint(SecondsBetweenActivations < LongIntervalSeconds);
    }
}
