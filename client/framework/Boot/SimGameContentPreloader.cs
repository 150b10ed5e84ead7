using Vallorin.Client.Bindings;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Match;
using Vallorin.Online;
using Vallorin.Simulation;

namespace Vallorin.Client;

/// <summary>
/// Once per match: waits for every configured player's record, holds the runner, loads what the teams and players
/// bring (cards, their units and dependencies, statues, walls and skins), the map and the match's sound banks
/// through the preloader on the same object, then lets the runner go. The content flag keeps the loading panel up
/// and the ready command back meanwhile. Neither wait can stall a match: each gives up after the preloader's
/// time-out, logs, and the match goes on with what was loaded.
/// </summary>
public sealed class SimGameContentPreloader : Behaviour
{
    public GameLoadingData? gameLoadingData;
    public EventTracker? eventTracker;

    /// <summary>The sound banks the match plays from; they are waited for with its other assets.</summary>
    public AssetGuid[] soundBanks = [];

    [NonSerialized] private readonly List<AssetGuid> _preloaded = [];
    [NonSerialized] private SimContentPreloader? _preloader;
    [NonSerialized] private Engine.Engine? _engine;

    /// <summary>The current match's preload, until it ends (tests and callers may await it).</summary>
    public Task<bool>? Running { get; private set; }

    protected override void Awake()
    {
        _engine = Engine.Engine.Current;
        _preloader = GetComponent<SimContentPreloader>();
        CallbackDispatcher.Subscribe<CallbackGameStarted>(this, OnGameStarted);
    }

    protected override void OnDestroy() => CallbackDispatcher.UnsubscribeAll(this);

    private void OnGameStarted(CallbackGameStarted started)
    {
        // Callbacks are process-wide: this engine answers only for its own games.
        if (_engine is null || Engine.Engine.CurrentOrNull != _engine || started.Game is not DeterministicGame<Frame> game) return;
        var runner = game.Runner;
        Running = PreloadMatch(
            () => AllPlayersHaveJoined(game),
            () => [.. ExtractPreloads(game.Frames.Predicted), .. soundBanks],
            held => { if (runner is not null) runner.IsHeld = held; },
            () => runner is { IsRunning: true });
    }

    /// <summary>
    /// The match preload over its seams: the join test, the collection of ids, the runner's hold and whether the
    /// match still runs (a match that ends mid-wait ends the preload too).
    /// </summary>
    public async Task<bool> PreloadMatch(Func<bool> allPlayersHaveJoined, Func<IReadOnlyList<AssetGuid>> collect, Action<bool> hold, Func<bool> isRunning)
    {
        ArgumentNullException.ThrowIfNull(allPlayersHaveJoined);
        ArgumentNullException.ThrowIfNull(collect);
        ArgumentNullException.ThrowIfNull(hold);
        ArgumentNullException.ThrowIfNull(isRunning);
        var engine = _engine ?? Engine.Engine.Current;
        eventTracker?.Track("game_start");
        eventTracker?.Track("game_preloading_begin");
        _preloaded.Clear();
        SetLoading(true);
        var ok = false;
        float? seconds = null;
        try
        {
            Debug.Log("Wait until all players have joined game for preload");
            var start = engine.Time.unscaledTime;
            while (!allPlayersHaveJoined())
            {
                await new SimContentPreloader.NextFrame(engine);
                if (IsDestroyed || !isRunning())
                {
                    using (engine.MakeCurrent()) Debug.Log("The match ended before its preload");
                    return false;
                }
                if (engine.Time.unscaledTime - start > SimContentPreloader.TimeoutSeconds)
                {
                    // A record that never comes must not keep the match behind the panel.
                    using (engine.MakeCurrent()) Debug.LogWarning("Not every player joined within 10 seconds; preloading what is known");
                    break;
                }
            }

            hold(true);
            using (engine.MakeCurrent())
            {
                Debug.Log("All players have joined. Now preload");
                foreach (var id in collect())
                    if (!_preloaded.Contains(id)) _preloaded.Add(id);
                Debug.Log($"Preload {_preloaded.Count} assets");
            }
            start = engine.Time.unscaledTime;
            ok = _preloader is null || await _preloader.PreloadTask([.. _preloaded]);
            seconds = engine.Time.unscaledTime - start;
        }
        finally
        {
            // Whatever the outcome, the match goes on with what was loaded.
            hold(false);
            using (engine.MakeCurrent()) SetLoading(false);
        }
        return Finish(engine, ok, seconds);
    }

    // The awaited work may finish on any context; the logs belong to this preloader's engine.
    private bool Finish(Engine.Engine engine, bool ok, float? seconds)
    {
        using var current = engine.MakeCurrent();
        if (seconds is { } elapsed)
        {
            Debug.Log($"Finished preloading in {elapsed} seconds");
            Debug.Log("Number of assets still preloading: " + (_preloader?.NumberOfAssetsPreloading ?? 0));
            Debug.Log("Number of assets preloaded: " + (_preloader?.NumberOfAssetsPreloaded ?? 0));
        }
        if (ok)
        {
            eventTracker?.Track("game_preloading_success");
        }
        else
        {
            eventTracker?.Track("game_preloading_fail");
            Debug.LogWarning("Failed to preload");
        }
        return ok;
    }

    /// <summary>The ids collected for the current match, in collection order.</summary>
    public IReadOnlyList<AssetGuid> Preloaded => _preloaded;

    private void SetLoading(bool loading)
    {
        if (gameLoadingData is null || gameLoadingData.IsLoadingContent.Value == loading) return;
        gameLoadingData.IsLoadingContent.Value = loading;
        gameLoadingData.OnGameLoadingChanged.Raise();
    }

    /// <summary>True once every player id the configuration names has sent its record; false without a frame.</summary>
    public static bool AllPlayersHaveJoined(DeterministicGame<Frame> game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Frames.Predicted is not { } frame) return false;
        var sides = frame.RuntimeConfig.PlayerSides;
        var joined = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < frame.PlayerCount; i++)
            if (frame.GetPlayerData(i)?.BackendId is { } id) joined.Add(id);
        return (sides?.LeftSide ?? []).Concat(sides?.RightSide ?? []).All(joined.Contains);
    }

    /// <summary>Every team's assets, each followed by its players' choices, in the frame's team order; then the map.</summary>
    public static IReadOnlyList<AssetGuid> ExtractPreloads(Frame? frame)
    {
        var ids = new List<AssetGuid>();
        if (frame is null) return ids;
        var teams = frame.Filter<Team>();
        while (teams.Next(out _, out var team))
        {
            ids.AddRange(ExtractPreloads(frame, team));
            if (!frame.Heap.TryResolve(team.Players, out var players)) continue;
            foreach (var slot in players)
                if (slot.IsValid && frame.GetPlayerData(slot.Index) is { } player) ids.AddRange(ExtractPreloads(frame, player));
        }
        // The map's scene is built from the map asset.
        ids.Add(frame.RuntimeConfig.Map.Id);
        return ids;
    }

    /// <summary>
    /// A team's cards (each card, its unit and its further assets), then its statue and wall. The card and its unit
    /// come first so a card's own view is in before the match shows.
    /// </summary>
    public static IEnumerable<AssetGuid> ExtractPreloads(Frame frame, Team team)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (frame.Heap.TryResolve(team.SlottableSpecs, out var cards))
        {
            foreach (var card in cards)
            {
                yield return card.Id;
                if (frame.FindAsset<SlottableSpec>(card.Id) is { } spec) yield return spec.AssetRefEntityPrototype.Id;
                // The further assets are the engine side's list; a card without a binding has none.
                foreach (var dependency in EngineAssetRegistry.Current?.FindWrapper<SlottableSpecAsset>(card.Id)?.dependencies ?? []) yield return dependency;
            }
        }
        yield return team.AssetRefStatuePrototype.Id;
        yield return team.AssetRefWallPrototype.Id;
    }

    /// <summary>A player's wall, statue (template and view) and skins (template and view).</summary>
    public static IEnumerable<AssetGuid> ExtractPreloads(Frame frame, RuntimePlayer player)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(player);
        if (frame.FindAsset<WallPersonalizationSpec>(player.WallPersonalizationSpec.Id) is { } wall)
            yield return wall.WallPrototype.Id;
        if (frame.FindAsset<StatuePersonalizationSpec>(player.StatuePersonalizationSpec.Id) is { } statue)
        {
            yield return statue.StatuePrototype.Id;
            yield return statue.StatueView.Id;
        }
        foreach (var reference in player.SkinSpecs ?? [])
        {
            if (frame.FindAsset<SkinSpec>(reference.Id) is not { } skin) continue;
            yield return skin.AssetRefSkinPrototype.Id;
            yield return skin.AssetRefSkinView.Id;
        }
    }
}
