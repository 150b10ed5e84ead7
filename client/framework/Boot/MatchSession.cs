using Vallorin.Client.Bindings;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Match;
using Vallorin.Match.Replay;
using Vallorin.Online;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Client;

/// <summary>
/// Makes an engine ready to play matches: loads the session content, fills the template configuration, the maps
/// local play offers and the default army, gives the profile its guest identity, logs analytics, registers one
/// scene per map and the match interface, and installs the map-scene handler. Without a content folder the client
/// runs its menus only.
/// </summary>
public static class MatchSession
{
    /// <summary>
    /// The cards of the default army (asset paths of the simulation content), its general last. The Vault keeps its
    /// economy level with the computer teams, which research gold income too.
    /// </summary>
    public static readonly IReadOnlyList<string> DefaultLoadout = ["cards/miner", "cards/swordsman", "cards/archer", "cards/armor-upgrade", "cards/gold-income", "cards/spell-snow-squall", "cards/general-rage"];

    /// <summary>Whether <see cref="Install"/> found content and can start matches on this engine.</summary>
    public static bool IsInstalled(Engine.Engine engine) => engine.Context.Get(() => new State()).Content is not null;

    public static SessionContent? ContentOf(Engine.Engine engine) => engine.Context.Get(() => new State()).Content;

    public static void Install(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var state = engine.Context.Get(() => new State());
        if (state.Content is not null || engine.Options.ContentRoot is not { } root || !File.Exists(Path.Combine(root, SessionContent.SessionConfigFile))) return;
        using var current = engine.MakeCurrent();
        var content = SessionContent.Load(root);
        state.Content = content;
        var assets = MatchAssets.Current;
        var template = assets.defaultGameConfigData;
        template.RuntimeConfig = content.Template;
        template.SessionConfig = content.SessionConfig;
        template.Content = content.Content;

        assets.mapCollection.maps.Clear();
        foreach (var map in content.Content.Assets.OfType<BattleMap>().Where(m => m.Scene.Length > 0).OrderBy(m => m.Path, StringComparer.Ordinal))
            assets.mapCollection.maps.Add(new AssetRefBattleMap(map.Guid));
        // The template's map first: local play's default is the map the template names.
        var preferred = assets.mapCollection.maps.FindIndex(m => m.Id == template.RuntimeConfig.Map.Id);
        assets.selectedMapData.selectedIndex = Math.Max(0, preferred);

        var cards = content.Content.Assets.OfType<SlottableSpec>().ToDictionary(c => c.Path, c => c, StringComparer.Ordinal);
        assets.loadoutValidator.defaultLoadout.Clear();
        foreach (var path in DefaultLoadout)
            if (cards.TryGetValue(path, out var card)) assets.loadoutValidator.defaultLoadout.Add(new AssetRefSlottableSpec(card.Guid));
        if (content.Content.FindAsset<SimulationConfig>(template.RuntimeConfig.SimulationConfig.Id) is { } config)
            assets.loadoutValidator.Configure(config, content.Content);

        GuestIdentity.WriteInto(engine, assets.loggedInPlayerBackendInfo);
        if (assets.eventTracker.Sinks.Count == 0) assets.eventTracker.AddSink(new LoggingAnalyticsSink(engine.Log));

        // The engine-side assets (tag colours, card icons) are found by GUID; their files load when first asked for.
        var registry = engine.Context.Get<EngineAssetRegistry>();
        foreach (var folder in ContentPack.Folders)
            if (Directory.Exists(Path.Combine(root, folder))) registry.AddFolder(Path.Combine(root, folder));

        var views = new ViewLibrary(content.Content);
        foreach (var map in content.Content.Assets.OfType<BattleMap>())
        {
            if (map.Scene.Length == 0) continue;
            var each = map;
            engine.Scenes.Register(each.Scene, _ =>
            {
                MapScenes.Build(each, views);
                GameUIScene.AddMapSceneParts();
            });
        }
        engine.Scenes.Register(GameUIScene.Name, GameUIScene.Build);
        state.MapHandler = SimCallback_CustomLoadMap.Initialize(engine);
        assets.replayData.assetServices = new AssetServices(content.Content);
        ReplayPlaybackSeam.Install(engine, new SessionReplayPlayback(assets.replayData, engine.Time));
    }

    /// <summary>A request for a free match against the computer on the template's game type and the selected map.</summary>
    public static GameStarter.GameStartParameters LocalMatchRequest(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        using var current = engine.MakeCurrent();
        return new GameStarter.GameStartParameters { gameTypeSpecRef = MatchAssets.Current.defaultGameConfigData.RuntimeConfig.AssetRefGameTypeSpec };
    }

    private sealed class State
    {
        public SessionContent? Content;
        public CallbackSubscription? MapHandler;
    }
}
