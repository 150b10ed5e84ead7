using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>
/// A match to run without a window: its configuration, the players (one slot each, in order) and what they send
/// by tick. Built from a match file by <see cref="MatchScriptReader"/>, or in code by tests.
/// </summary>
public sealed record MatchScript
{
    public const int DefaultTicks = 18000;

    /// <summary>The content root the match's assets come from.</summary>
    public string ContentRoot { get; init; } = "";

    /// <summary>The match's static assets, loaded from the content root (with any a test adds); its sessions start with these.</summary>
    public AssetCatalog Assets { get; init; } = AssetCatalog.Empty;

    public int UpdateFPS { get; init; } = 60;

    /// <summary>Ticks to run when the command line gives no limit.</summary>
    public int Ticks { get; init; } = DefaultTicks;

    public RuntimeConfig RuntimeConfig { get; init; } = new();

    /// <summary>Slot i plays player i; a match without players still needs one (empty, never joining) slot.</summary>
    public IReadOnlyList<ScriptedPlayer> Players { get; init; } = [];

    /// <summary>What players send, in any order; sorted by tick and player when run.</summary>
    public IReadOnlyList<ScriptedAction> Actions { get; init; } = [];

    public int PlayerCount => Players.Count > 0 ? Players.Count : 1;
}

/// <summary>
/// A player slot: the record it sends on <see cref="JoinTick"/> (never when null). Its input arrives from that tick
/// on, except from <see cref="LeaveTick"/> until <see cref="BackTick"/> (for good without one); while it does not,
/// the player reads as not present.
/// </summary>
public sealed record ScriptedPlayer(int? JoinTick, RuntimePlayer Record, int? LeaveTick = null, int? BackTick = null)
{
    public bool IsPresent(int tick)
        => JoinTick is { } join && tick >= join
           && !(LeaveTick is { } leave && tick >= leave && (BackTick is not { } back || tick < back));
}

/// <summary>Something a player sends on a tick.</summary>
public abstract record ScriptedAction(int Tick, int Player);

/// <summary>
/// The input a player holds for <see cref="Ticks"/> ticks from <see cref="ScriptedAction.Tick"/> on. With a
/// <see cref="Selector"/>, each tick's <see cref="Input.EntitySelected"/> is the unit it picks on the frame the tick
/// is simulated from.
/// </summary>
public sealed record ScriptedInput(int Tick, int Player, int Ticks, Input Input) : ScriptedAction(Tick, Player)
{
    public UnitSelector? Selector { get; init; }
}

/// <summary>A deterministic command a player sends on the tick.</summary>
public sealed record ScriptedCommand(int Tick, int Player, DeterministicCommand Command) : ScriptedAction(Tick, Player);
