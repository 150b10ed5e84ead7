/*
 * Runs the computer's economy and hands stance to the other half of the class. OnInit gives each
 * team its parameters; then, on every tick of a started match, Update researches, plans a unit,
 * tries to buy it and reviews the stance, in that order. The plan lives in
 * TeamAi.UnitPlannedToMakeNext and lasts across ticks until it is bought or replaced, and
 * SpellAiSystem reads it to hold back spells. Research is asked for only while a unit is in a
 * build queue, and units are bought only while none is.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// The computer opponent: researches while it builds, plans and buys one unit at a time, and moves its army
/// between the formation positions. Teams with players only get their stance buttons turned into commands.
/// </summary>
public sealed unsafe partial class TeamAiSystem : SystemMainThreadFilter<Frame, Team, UnitSpawner, TeamAi, Formations>
{
    /// <summary>
    /// Planning allowance per miner: 200 gold from the first one on, 25 mana only once the team has
    /// four.
    /// </summary>
    private const int MinerGoldBudget = 200;
    private const int MinerManaBudget = 25;
    private const int MinersBeforeManaBudget = 4;

    // One scratch list for every pick; emptied at the start of each.
    private readonly List<AssetRefSlottableSpec> _candidates = [];

    public override void OnInit(Frame f)
    {
        var teams = f.Filter<TeamAi, Team>();
        while (teams.NextUnsafe(out _, out TeamAi* teamAi, out Team* team))
        {
            if (LevelSystem.GetTeamSpec(f, *team) is { } spec)
            {
                teamAi->TeamAiParameters = spec.TeamAiParameters;
                continue;
            }
            // Teams without a spec draw their thresholds. The attack value must be drawn first,
            // since it is the upper bound for the retreat draw; the other parameters are left as
            // they are.
            teamAi->TeamAiParameters.StrengthToAttackAt = f.RNG->Next(4, 14);
            teamAi->TeamAiParameters.StrengthToRetreatAt = f.RNG->Next(2, teamAi->TeamAiParameters.StrengthToAttackAt);
        }
    }

    public override void Update(Frame f, EntityHandle entity, Team* team, UnitSpawner* unitSpawner, TeamAi* teamAi, Formations* formations)
    {
        if (!f.Global->HasGameStarted || f.Global->GameFeatures.DisableTeamAiUpdates)
        {
            return;
        }
        if (TeamMembership.HasPlayers(f, *team))
        {
            UserTeamControl(f, entity, team);
            return;
        }
        ResearchUpgrades(f, entity, team, unitSpawner);
        var limit = teamAi->TeamAiParameters.MaxPopulation;
        // A limit of 0 means no cap. Reaching the cap stops new plans only: a unit planned earlier
        // is still bought below.
        if ((limit == 0 || team->Population < limit) && ShouldPickNewUnitToSpawn(f, *team, *teamAi))
        {
            PickUnitToSpawn(f, entity, team, teamAi);
        }
        // Follows the pick, so a plan the team can already pay for is ordered in the same tick.
        // The team is copied here, after research has had its turn at the gold and mana.
        KeepTryingToSpawnUnit(f, entity, *team, unitSpawner, teamAi);
        DetermineStance(f, entity, team, teamAi, formations);
    }

    public static void ResearchUpgrades(Frame f, EntityHandle entity, Team* team, UnitSpawner* unitSpawner)
    {
        if (!IsBuildingAUnit(f, *unitSpawner) || !f.Heap.TryResolve(team->SlottableSpecs, out var loadout))
        {
            return;
        }
        for (var i = 0; i < loadout.Count; i++)
        {
            var card = loadout[i];
            if (f.FindAsset(card) is not { RefResearchSpec.IsValid: true } spec)
            {
                continue;
            }
            // Gold and mana are read live: a research started earlier in this pass lowers what later cards see. The
            // card's own price is the computer's budget; the research system charges the level's price, so a level
            // it would refuse (dearer than the card, in progress or past the last) is not asked for.
            if (team->Gold >= spec.Cost.Gold && team->Mana >= spec.Cost.Mana && !ResearchSystem.WouldRefuse(f, entity, *team, card, spec))
            {
                f.Signals.StartResearch(default, entity, card);
            }
        }
    }

    /// <summary>
    /// One item in any queue is enough; queues that cannot be resolved count as empty.
    /// </summary>
    public static bool IsBuildingAUnit(Frame f, UnitSpawner unitSpawner)
    {
        if (!f.Heap.TryResolve(unitSpawner.BuildQueues, out var queues))
        {
            return false;
        }
        foreach (var queue in queues)
        {
            if (f.Heap.TryResolve(queue.Queue, out var items) && items.Count > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Nothing planned, or the plan waits for mana the team has none of.</summary>
    public static bool ShouldPickNewUnitToSpawn(Frame f, Team team, TeamAi teamAi)
    {
        if (!teamAi.UnitPlannedToMakeNext.IsValid)
        {
            return true;
        }
        // A plan short of gold, or of some mana, is kept and saved for. Only a plan costing mana
        // while the team holds exactly 0 is drawn again, on each tick until mana arrives or a plan
        // without mana cost comes up.
        return f.FindAsset(teamAi.UnitPlannedToMakeNext) is { } card && card.Cost.Mana >= 1 && team.Mana == 0 && card.IsBuildableUnit;
    }

    /// <summary>
    /// Gathers candidates in up to three passes, each wider than the last and run only if the list
    /// is still empty: below target and within budget, below target at any price, then any
    /// buildable unit. An empty loadout leaves the old plan standing.
    /// </summary>
    public void PickUnitToSpawn(Frame f, EntityHandle entity, Team* team, TeamAi* teamAi)
    {
        if (!f.Heap.TryResolve(team->SlottableSpecs, out var loadout) || loadout.Count == 0)
        {
            return;
        }
        var miners = NumberOfMiners(f, team->AllUnits);
        var minersOnSide = NumberOfMinersOnSide(f, team->Side);
        var (goldBudget, manaBudget) = Budgets(miners, team->Gold, team->Mana);
        _candidates.Clear();
        foreach (var card in loadout)
        {
            if (f.FindAsset(card) is { } spec && IsBelowBuildTarget(f, *team, card, spec) && IsBuildableUnit(spec)
                && spec.Cost.Gold <= goldBudget && spec.Cost.Mana <= manaBudget)
            {
                _candidates.Add(card);
            }
        }
        if (_candidates.Count == 0)
        {
            AddBuildable(f, loadout, *team, belowTargetOnly: true);
        }
        if (_candidates.Count == 0)
        {
            AddBuildable(f, loadout, *team, belowTargetOnly: false);
        }
        var enoughMiners = WeHaveEnoughMiners(miners, minersOnSide);
        // These bans apply whichever pass filled the list. No wider pass follows, so they can
        // empty it; the plan is then cleared and the next tick tries again.
        _candidates.RemoveAll(card => f.FindAsset(card) is not { } spec
            || SpawnUnitSystem.CheckForGeneralOverLimit(f, *team, spec, entity)
            || (enoughMiners && IsMiner(f, spec)));
        teamAi->UnitPlannedToMakeNext = _candidates.Count == 0 ? default : _candidates[f.RNG->Next(0, _candidates.Count)];
    }

    /// <summary>What a team may plan for: miners promise income, so the budget can exceed what it holds.</summary>
    public static (int Gold, int Mana) Budgets(int miners, int gold, int mana)
    {
        // With 2 miners, 150 gold and 10 mana the budget is 400 gold and 10 mana; with 4 miners it
        // is 800 and 100.
        var minerGold = MinerGoldBudget * miners;
        var minerMana = miners < MinersBeforeManaBudget ? 0 : MinerManaBudget * miners;
        return (minerGold > gold ? minerGold : gold, minerMana > mana ? minerMana : mana);
    }

    /// <summary>
    /// Appends without clearing, so it must be called on an empty list or cards would be entered
    /// twice and drawn more often.
    /// </summary>
    private void AddBuildable(Frame f, HeapListRef<AssetRefSlottableSpec> loadout, Team team, bool belowTargetOnly)
    {
        foreach (var card in loadout)
        {
            if (f.FindAsset(card) is { } spec && IsBuildableUnit(spec) && (!belowTargetOnly || IsBelowBuildTarget(f, team, card, spec)))
            {
                _candidates.Add(card);
            }
        }
    }

    /// <summary>
    /// A card with no recorded count is below target whatever the target is. With a target of 3, a
    /// count of 2 passes and 3 does not.
    /// </summary>
    private static bool IsBelowBuildTarget(Frame f, Team team, AssetRefSlottableSpec card, SlottableSpec spec)
        => !f.Heap.TryResolve(team.UnitCounts, out var counts)
            || !counts.TryGetValue(card, out var count)
            || count < spec.TeamAiLogicParameters.AiBuildTarget;

    public static void KeepTryingToSpawnUnit(Frame f, EntityHandle entity, Team team, UnitSpawner* unitSpawner, TeamAi* teamAi)
    {
        if (f.Global->GameFeatures.DisableBuildQueue || IsBuildingAUnit(f, *unitSpawner))
        {
            return;
        }
        if (f.FindAsset(teamAi->UnitPlannedToMakeNext) is { } card && CanAfford(team, card))
        {
            // The default arguments stand for no player. The plan is cleared once the order is
            // raised, whatever becomes of it, which lets the next tick plan afresh.
            f.Signals.BuildUnit(default, entity, teamAi->UnitPlannedToMakeNext, default);
            teamAi->UnitPlannedToMakeNext = default;
        }
    }

    public static bool CanAfford(Team team, SlottableSpec card) => team.Gold >= card.Cost.Gold && team.Mana >= card.Cost.Mana;

    /// <summary>
    /// The flag alone is not enough: the card must also name a prototype to spawn.
    /// </summary>
    public static bool IsBuildableUnit(SlottableSpec card) => card.IsBuildableUnit && card.AssetRefEntityPrototype.IsValid;

    public static bool IsMiner(Frame f, SlottableSpec card) => TagQueries.CardHasTag(f, card, f.SimulationConfig.minerTag);

    /// <summary>
    /// Goes by the MinerBag component on living entities, while IsMiner goes by the tag on a card;
    /// a new miner type needs both to be counted and capped.
    /// </summary>
    public static int NumberOfMiners(Frame f, HeapList<EntityHandle> units)
    {
        var count = 0;
        if (f.Heap.TryResolve(units, out var list))
        {
            foreach (var unit in list)
            {
                if (f.Has<MinerBag>(unit))
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>
    /// Covers all teams of the side, but only miners that also carry Targetable.
    /// </summary>
    public static int NumberOfMinersOnSide(Frame f, Side side)
    {
        var count = 0;
        var miners = f.Filter<MinerBag, Targetable, TeamMember>();
        while (miners.Next(out _, out MinerBag _, out Targetable _, out TeamMember member))
        {
            if (member.Side == side)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Four miners suffice once the side has 12; otherwise the team needs seven. So 4 of 11 is too
    /// few, 4 of 12 is enough, and 3 never is.
    /// </summary>
    public static bool WeHaveEnoughMiners(int miners, int minersOnSide) => miners >= 4 && (minersOnSide >= 12 || miners >= 7);

    public static Fixed DetermineSidesMilitaryStrength(Frame f, Side side) => TeamSystem.TeamSide(f, side).AggregatedTeamAiVariables.MilitaryStrength;
}
