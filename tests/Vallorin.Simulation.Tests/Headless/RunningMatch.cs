using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Headless;

namespace Vallorin.Simulation.Tests.Headless;

/// <summary>A headless match for a test: started with the script's content (and the test's own assets), the events kept as text lines.</summary>
public sealed class RunningMatch : IDisposable
{
    private readonly HeadlessMatch _match;

    public RunningMatch(MatchScript script, params AssetObject[] extraAssets)
    {
        Script = extraAssets.Length == 0 ? script : script with { Assets = AssetCatalog.Create([.. script.Assets.Assets, .. extraAssets]) };
        _match = new HeadlessMatch(Script);
        _match.EventDelivered += ev => Events.Add(EventText.Format(ev, Script.Assets));
    }

    /// <summary>The script as it runs: its catalog holds the test's own assets too.</summary>
    public MatchScript Script { get; }

    /// <summary>Every delivered event as "tick=N EventName field=value ...".</summary>
    public List<string> Events { get; } = [];

    public Frame Frame => _match.Frame;

    public int Tick => _match.Tick;

    public RunningMatch StepTo(int tick)
    {
        while (_match.Tick < tick)
        {
            _match.Step();
        }
        return this;
    }

    /// <summary>The event lines of one kind, e.g. "EventOnGameStart".</summary>
    public List<string> Of(string eventName) => Events.Where(e => e.Split(' ')[1] == eventName).ToList();

    /// <summary>The ticks of the events of one kind.</summary>
    public List<int> TicksOf(string eventName) => Of(eventName).Select(e => int.Parse(e.Split(' ')[0]["tick=".Length..])).ToList();

    /// <summary>The teams of a side in filter order.</summary>
    public List<(EntityHandle Entity, Team Team)> Teams(Side side)
    {
        var teams = new List<(EntityHandle, Team)>();
        var filter = Frame.Filter<Team>();
        while (filter.Next(out var entity, out Team team))
        {
            if (team.Side == side)
            {
                teams.Add((entity, team));
            }
        }
        return teams;
    }

    public (EntityHandle Entity, Team Team) Team(Side side, int index = 0) => Teams(side)[index];

    public void Dispose()
    {
        _match.Dispose();
    }
}
