using Vallorin.Deterministic;
using Vallorin.Headless;
using Vallorin.Simulation;

namespace Vallorin.Bench.Balance;

/// <summary>What one side did in a match.</summary>
public sealed class SideRecord
{
    public int UnitsTrained;
    public int SpellsCast;
    public int ResearchDone;

    /// <summary>Longest run of ticks without a miner's strike at a mine, counting only ticks when the side had a living miner and no enemy stood at its mines.</summary>
    public int LongestDryTicks;

    internal int DryTicks;
}

/// <summary>The measures of one mirror match, read from its events and its verified frames.</summary>
public sealed record BalanceResult(int Seed, bool GameOver, Side Winner, int PlayTicks, int? FirstDamageTick, SideRecord Left, SideRecord Right, ulong Checksum)
{
    public SideRecord Of(Side side) => side == Side.Left ? Left : Right;
}

/// <summary>
/// Plays one match of computer teams to its end (or to the tick limit), one thread, and keeps the measures. The
/// ticks counted are those of play, from the start signal on.
/// </summary>
public sealed unsafe class BalanceMatch
{
    /// <summary>An enemy this close to a side's mine counts as standing at it.</summary>
    private static readonly Fixed AtMineDistance = 6;

    /// <summary>A unit spawned this close to its team's base came out of the build queue.</summary>
    private static readonly Fixed BaseDistance = 8;

    private readonly SideRecord _left = new();
    private readonly SideRecord _right = new();
    private readonly bool[] _incomeThisTick = new bool[2];
    private int? _startTick;
    private int? _firstDamage;
    private int? _overTick;
    private Side _winner;

    private readonly HeadlessMatch _match;

    private BalanceMatch(HeadlessMatch match) => _match = match;

    public static BalanceResult Play(AssetCatalog catalog, string contentRoot, BalanceSetup setup, int seed)
    {
        var text = $$"""
            {
              "Ticks": {{setup.TickLimit}},
              "RuntimeConfig": {
                "Seed": {{seed}},
                "Map": "{{setup.Map}}",
                "SimulationConfig": "config/simulation-config",
                "GameType": "{{setup.GameType}}",
                "Difficulty": "{{setup.Difficulty}}",
                "LeftSide": [],
                "RightSide": []
              },
              "Players": [ { "Join": 1, "Record": { "BackendId": "watcher", "DisplayName": "Watcher" } } ]
            }
            """;
        var script = MatchScriptReader.Read(text, "balance", catalog, contentRoot);
        using var match = new HeadlessMatch(script);
        var run = new BalanceMatch(match);
        match.EventDelivered += run.OnEvent;
        match.TickVerified += run.OnTick;
        while (run._overTick is null && match.Tick < setup.TickLimit)
        {
            match.Step();
        }
        var start = run._startTick ?? 0;
        var end = run._overTick ?? match.Tick;
        var checksum = (ulong)match.Frame.CalculateChecksum();
        return new BalanceResult(seed, run._overTick is not null, run._winner, end - start, run._firstDamage - start, run._left, run._right, checksum);
    }

    private SideRecord? Record(Side side) => side switch
    {
        Side.Left => _left,
        Side.Right => _right,
        _ => null,
    };

    private bool Playing => _startTick is not null && _overTick is null;

    private void OnEvent(EventBase ev)
    {
        switch (ev)
        {
            case EventOnGameStart:
                _startTick ??= ev.Tick;
                break;
            case EventOnGameOver over:
                _overTick ??= ev.Tick;
                _winner = over.GameOverState.WinningSide;
                break;
            case EventUnitDamaged when Playing:
                _firstDamage ??= ev.Tick;
                break;
            // Income is what miners bring in: every strike at a mine. Interest and passive gold are left out, since
            // they pay a team whose miners hide in the base as well.
            case EventOnMinedGold gold:
                MarkIncome(SideOfUnit(gold.minerEntityRef));
                break;
            case EventOnMinedCrystal crystal:
                MarkIncome(SideOfUnit(crystal.minerEntityRef));
                break;
            case EventOnUnitSpawned spawned:
                CountTrained(_match.Frame, spawned.EntityRef);
                break;
            case EventSpellActivated spell when Playing:
                if (Record(SideOfTeam(spell.TeamEntityRef)) is { } caster)
                {
                    caster.SpellsCast++;
                }
                break;
            case EventResearchFinished research when Playing:
                if (Record(SideOfTeam(research.TeamEntityRef)) is { } researcher)
                {
                    researcher.ResearchDone++;
                }
                break;
        }
    }

    private Side SideOfUnit(EntityHandle unit) => _match.Frame.TryGet<TeamMember>(unit, out var member) ? member.Side : Side.None;

    private Side SideOfTeam(EntityHandle team) => _match.Frame.TryGet<Team>(team, out var value) ? value.Side : Side.None;

    private void MarkIncome(Side side)
    {
        if (side is Side.Left or Side.Right)
        {
            _incomeThisTick[side == Side.Left ? 0 : 1] = true;
        }
    }

    private void OnTick(Frame f)
    {
        if (!Playing || f.Number == _startTick)
        {
            _incomeThisTick[0] = _incomeThisTick[1] = false;
            return;
        }
        CountDry(f, Side.Left, _left, _incomeThisTick[0]);
        CountDry(f, Side.Right, _right, _incomeThisTick[1]);
        _incomeThisTick[0] = _incomeThisTick[1] = false;
    }

    /// <summary>
    /// A unit trained is a buildable card's unit spawned after the start (not the miners a team starts with) at its
    /// team's base; the tower's guards step out at the tower.
    /// </summary>
    private void CountTrained(Frame f, EntityHandle unit)
    {
        if (!Playing || f.Number == _startTick || !f.TryGet<TeamMember>(unit, out var member) || Record(member.Side) is not { } record
            || f.FindAsset(member.SlottableSpecRef) is not { IsBuildableUnit: true }
            || !f.TryGet<EntityTransform>(unit, out var at) || !f.TryGet<EntityTransform>(member.Team, out var team))
        {
            return;
        }
        if (FixedMath.Abs(at.Position.X - team.Position.X) < BaseDistance)
        {
            record.UnitsTrained++;
        }
    }

    private static void CountDry(Frame f, Side side, SideRecord record, bool income)
    {
        if (income)
        {
            record.DryTicks = 0;
            return;
        }
        if (!HasLivingMiner(f, side) || EnemyAtMines(f, side))
        {
            return;
        }
        record.DryTicks++;
        if (record.DryTicks > record.LongestDryTicks)
        {
            record.LongestDryTicks = record.DryTicks;
        }
    }

    private static bool HasLivingMiner(Frame f, Side side)
    {
        var miners = f.Filter<MinerBag, TeamMember>();
        while (miners.Next(out _, out MinerBag _, out TeamMember member))
        {
            if (member.Side == side)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A side's mines are those on its half of the map.</summary>
    private static bool EnemyAtMines(Frame f, Side side)
    {
        var dir = side == Side.Left ? -1 : 1;
        var mines = f.Filter<Mine, EntityTransform>();
        while (mines.Next(out _, out Mine _, out EntityTransform mine))
        {
            if (mine.Position.X * dir <= Fixed.Zero)
            {
                continue;
            }
            var units = f.Filter<TeamMember, Targetable, EntityTransform>();
            while (units.Next(out var unit, out TeamMember member, out Targetable _, out EntityTransform at))
            {
                if (member.Side != side && member.Side != Side.None && f.Has<Health>(unit)
                    && FixedMath.Abs(at.Position.X - mine.Position.X) < AtMineDistance)
                {
                    return true;
                }
            }
        }
        return false;
    }
}
