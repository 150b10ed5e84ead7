/*
 * Prepares each team for unit production, spawns the units that need no build request and handles
 * the spawn signal. OnInit has to come first, because it allocates the heap collections that the
 * other methods resolve. OnGameInit spawns miners and starting units; once the game has started,
 * Update runs the sandbox spawns and the queue countdown. All of these raise the SpawnUnit signal,
 * whose handler here settles position and level customization and hands the request to
 * SpawnOnTeam. OnUnitRemoved takes back the per-card count that SpawnOnTeam raises.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Unit production for every team: loadouts and build queues at initialisation, miners and starting units at the
/// start, build requests with their costs, the queue countdown under the population cap, cancels with refunds, and
/// the random units of a sandbox.
/// </summary>
public sealed unsafe partial class SpawnUnitSystem : SystemMainThreadFilter<Frame, EntityTransform, Team, UnitSpawner>,
    ISignalOnGameInit,
    ISignalAddBuildQueue,
    ISignalSpawnUnit,
    ISignalBuildUnit,
    ISignalCancelBuildUnit,
    ISignalOnUnitRemoved
{
    /// <summary>
    /// Distance along X from the team's position, negative for the left side and positive
    /// otherwise: a left team at X = -20 gets its units around -23.
    /// </summary>
    private static readonly Fixed BaseSpawnOffset = 3;
    private static readonly Fixed SandboxSpawnInterval = Fixed.FromRaw(327680); // 5 s
    /// <summary>
    /// Compared with "greater than", so a team with nine listed units may still get a tenth, and
    /// one with ten gets no more.
    /// </summary>
    private const int SandboxUnitLimit = 9;
    private const int SandboxBuildTimeDivisor = 20;

    public override void OnInit(Frame f)
    {
        var teams = f.Filter<EntityTransform, Team, UnitSpawner>();
        while (teams.NextUnsafe(out var entity, out EntityTransform* _, out Team* team, out UnitSpawner* spawner))
        {
            spawner->BuildQueues = f.Heap.AllocateList<BuildQueue>();
            // This queue has no tag filter and must stay at index 0, where SelectBestQueueForUnit
            // takes it as the fallback for cards that match no tagged queue.
            f.Heap.Resolve(spawner->BuildQueues).Add(new BuildQueue { Queue = f.Heap.AllocateList<BuildQueueItem>() });
            team->SlottableSpecs = f.Heap.AllocateList<AssetRefSlottableSpec>();
            var loadout = f.Heap.Resolve(team->SlottableSpecs);
            // With a level loaded, only its team spec fills the loadout, and a missing spec leaves
            // it empty. Without a level, a team that has players gets no cards here, and one
            // without players gets a random computer loadout.
            if (f.FindAsset(f.RuntimeConfig.AssetRefLevelSpec) is not null)
            {
                foreach (var card in LevelSystem.GetTeamSpec(f, *team)?.Loadout ?? [])
                {
                    loadout.Add(card);
                }
            }
            else if (!TeamMembership.HasPlayers(f, *team))
            {
                SetupRandomAiTeam(f, team, loadout);
            }
            team->UnitCounts = f.Heap.AllocateDictionary<AssetRefSlottableSpec, int>();
            // Runs after the default queue exists, since AddBuildQueue adds nothing while
            // BuildQueues cannot be resolved. The order of the tags matters: a card that carries
            // two of them goes to the later queue.
            foreach (var tag in f.SimulationConfig.StartingTrainingQueueAssetRefTagSpecsTags)
            {
                AddBuildQueue(f, entity, tag);
            }
        }
    }

    public override void Update(Frame f, EntityHandle entity, EntityTransform* entityTransform, Team* team, UnitSpawner* unitSpawner)
    {
        // Items may already be queued before the start, but their countdown does not run until
        // then.
        if (!f.Global->HasGameStarted)
        {
            return;
        }
        if (f.FindAsset(f.RuntimeConfig.AssetRefGameTypeSpec) is { IsSandboxMode: true } && !f.Global->GameFeatures.DisableBuildQueue)
        {
            SpawnRandomUnits(f, entity, entityTransform, team, unitSpawner);
        }
        UpdateBuildQueue(f, entity, team, unitSpawner);
    }

    public void OnGameInit(Frame f)
    {
        var ambush = f.Global->GameFeatures.AmbushWinCondition;
        var teams = f.Filter<EntityTransform, Team, UnitSpawner>();
        while (teams.NextUnsafe(out var entity, out EntityTransform* transform, out Team* team, out UnitSpawner* spawner))
        {
            // In an ambush only the side being ambushed gets miners; otherwise each side does,
            // unless miners are disabled.
            if (!f.Global->GameFeatures.DisableSpawnMiners && !(ambush.IsAmbush && team->Side != ambush.SideThatIsBeingAmbushed))
            {
                SpawnMinersForTeam(f, entity, *transform, *team);
            }
            if (!f.Heap.TryResolve(spawner->SpawnAtStart, out var atStart))
            {
                continue;
            }
            for (var i = 0; i < atStart.Count; i++)
            {
                // Starting units use the team's own position without the base offset; PlaceUnit
                // then shifts each by up to 1 in X and 3 in Z.
                f.Signals.SpawnUnit(entity, atStart[i], new SpawnUnitRequest
                {
                    Position = transform->Position,
                    ApplyLevelCustomization = true,
                    ApplyRandomnessToSpawnPosition = true,
                });
            }
        }
    }

    public void SpawnUnit(Frame f, EntityHandle teamEntityRef, AssetRefSlottableSpec slottableSpecRef, SpawnUnitRequest spawnUnitRequest)
    {
        if (!f.TryGet<Team>(teamEntityRef, out var team) || !f.TryGet<EntityTransform>(teamEntityRef, out var transform))
        {
            return;
        }
        var request = spawnUnitRequest;
        // The base position replaces whatever Position the request carried.
        if (request.SpawnAtTeamBase)
        {
            var offset = team.Side == Side.Left ? -BaseSpawnOffset : BaseSpawnOffset;
            request.Position = transform.Position + new FixedVector3(offset, Fixed.Zero, Fixed.Zero);
        }
        // A customization already named in the request wins over the level's. When the lookup
        // finds none, the reference stays at its default value.
        if (f.FindAsset(f.RuntimeConfig.AssetRefLevelSpec) is not null
            && !request.UnitLevelCustomizationSpec.IsValid
            && request.ApplyLevelCustomization)
        {
            request.UnitLevelCustomizationSpec = FindLevelCustomization(f, team, slottableSpecRef);
        }
        // The full name is needed because the plain name SpawnUnit means this method inside the
        // class, not the static class.
        Vallorin.Simulation.SpawnUnit.SpawnOnTeam(f, teamEntityRef, slottableSpecRef, request);
    }

    /// <summary>
    /// Counterpart of the increment in SpawnOnTeam; without it a lost general would block its own
    /// replacement in CheckForGeneralOverLimit. The entity must still carry its TeamMember when
    /// this runs, as the team is found through it. The team is a copy, but its UnitCounts points to
    /// the dictionary on the heap, so the change lasts.
    /// </summary>
    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
        if (!f.TryGet<TeamMember>(entityRef, out var member)
            || !f.TryGet<Team>(member.Team, out var team)
            || !f.Heap.TryResolve(team.UnitCounts, out var counts)
            || !counts.TryGetValue(unitSpec, out var count))
        {
            return;
        }
        counts.Set(unitSpec, count - 1);
    }

    /// <summary>A team without a level or players plays one of the configured computer teams, drawn at random.</summary>
    private static void SetupRandomAiTeam(Frame f, Team* team, HeapListRef<AssetRefSlottableSpec> loadout)
    {
        Log.Info($"Setup an ai team for side {team->Side}");
        var specs = f.SimulationConfig.EnemyTeamSpecs;
        if (specs.Length == 0)
        {
            // Refused when the content loads; a configuration built in code can still lack them.
            Log.Error("The simulation configuration lists no computer team specs; the computer team has no loadout.");
            return;
        }
        // Drawn from the frame's own generator, so an added or dropped draw shifts the results of
        // later ones.
        var index = f.RNG->Next(0, specs.Length);
        team->AiTeamSpecRef = specs[index];
        foreach (var card in f.FindAsset(specs[index])?.loadout ?? [])
        {
            loadout.Add(card);
        }
    }

    private static void SpawnMinersForTeam(Frame f, EntityHandle entity, in EntityTransform transform, in Team team)
    {
        Log.Info($"Spawn miners for a team on side {team.Side}");
        var count = (f.FindAsset(f.RuntimeConfig.AssetRefGameTypeSpec) ?? GameTypeDefaults.Instance).NumberOfMinersToSpawn;
        if (!f.Heap.TryResolve(team.SlottableSpecs, out var loadout) || count < 1)
        {
            return;
        }
        // The first loadout card with the miner tag serves for the whole group; the reference
        // stays invalid when there is none.
        var miner = default(AssetRefSlottableSpec);
        foreach (var card in loadout)
        {
            if (f.FindAsset(card) is { } spec && TagQueries.CardHasTag(f, spec, f.SimulationConfig.minerTag))
            {
                miner = card;
                break;
            }
        }
        if (!miner.IsValid)
        {
            return;
        }
        // The offset is applied here rather than through SpawnAtTeamBase, which would overwrite
        // Position and lose the depth of each miner.
        var x = transform.Position.X + (team.Side == Side.Left ? -BaseSpawnOffset : BaseSpawnOffset);
        for (var i = 0; i < count; i++)
        {
            f.Signals.SpawnUnit(entity, miner, new SpawnUnitRequest
            {
                Position = new FixedVector3(x, transform.Position.Y, MinerDepth(i, count)),
                ApplyLevelCustomization = true,
                ApplyRandomnessToSpawnPosition = true,
                NoSpawnSound = true,
            });
        }
    }

    /// <summary>Miners stand spread over depth -1.5 to +1.5; a single one at -1.5.</summary>
    public static Fixed MinerDepth(int index, int count)
    {
        var start = Fixed.FromRaw(-98304); // -1.5
        // The fraction index / (count - 1) is scaled over a width of 3: for three miners it is 0,
        // 0.5 and 1, giving -1.5, 0 and +1.5. A count below 2 returns early, which also avoids
        // dividing by zero. The long product keeps large indexes from overflowing.
        return count < 2 ? start : start + Fixed.FromRaw(index * 65536L / (count - 1)) * 3;
    }

    private static void SpawnRandomUnits(Frame f, EntityHandle entity, EntityTransform* transform, Team* team, UnitSpawner* spawner)
    {
        // Strictly more than the interval must have passed since this team's last random spawn; no
        // price or population cap is tested in this method.
        if (!(f.Global->Time - spawner->LastTimeUnitSpawned > SandboxSpawnInterval))
        {
            return;
        }
        if (f.Heap.TryResolve(team->AllUnits, out var units) && units.Count > SandboxUnitLimit)
        {
            return;
        }
        if (!f.Heap.TryResolve(team->SlottableSpecs, out var loadout) || loadout.Count == 0)
        {
            return;
        }
        var card = loadout[f.RNG->Next(0, loadout.Count)];
        if (f.FindAsset(card) is not { IsBuildableUnit: true })
        {
            // The timer is left alone, so another card is drawn next tick.
            return;
        }
        f.Signals.SpawnUnit(entity, card, new SpawnUnitRequest
        {
            Position = transform->Position,
            ApplyLevelCustomization = true,
            ApplyRandomnessToSpawnPosition = true,
        });
        // Set only after a spawn was signalled, so the next wait begins here.
        spawner->LastTimeUnitSpawned = f.Global->Time;
    }

    private static AssetRefUnitLevelCustomizationSpec FindLevelCustomization(Frame f, in Team team, AssetRefSlottableSpec card)
    {
        // The first customization whose slot is the card wins, so the order in the level's list
        // decides between duplicates. A team without a spec, or a card without a match, gets the
        // default reference.
        foreach (var reference in LevelSystem.GetTeamSpec(f, team)?.Customizations ?? [])
        {
            if (f.FindAsset(reference) is { } customization && customization.Slot == card)
            {
                return reference;
            }
        }
        return default;
    }
}
