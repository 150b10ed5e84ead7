using Vallorin.Armies;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Online;
using Vallorin.Personalization;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Match;

/// <summary>
/// Starts matches that run on this device alone: builds the sides and the configuration from the request and the
/// template, and starts the local runner on the engine's frame time.
/// </summary>
public sealed class LocalGameStarter : GameStarter
{
    public const string LocalId = "LOCAL";

    public RuntimeConfigEventChannel? onStartMatchWithRuntimeConfig;
    public CurrentGameStartParameters? currentGameStartParameters;
    public PersonalizationData? personalizationData;
    public ActiveArmiesData? activeArmiesData;
    public EventTracker? eventTracker;
    public GameModeEventChannel? gameModeEventChannel;
    private Action<GameMode>? _onGameMode;

    protected override void Start()
    {
        _onGameMode = OnGameModeEventChannel;
        gameModeEventChannel?.Register(_onGameMode);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_onGameMode != null) gameModeEventChannel?.UnRegister(_onGameMode);
    }

    /// <summary>A mode raised on the mode channel becomes a request of its game type on this starter's own channel.</summary>
    public void OnGameModeEventChannel(GameMode mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        gameStartEventChannel?.Raise(new GameStartParameters { gameTypeSpecRef = mode.GameTypeSpecRef });
    }

    public override void StartGame(GameStartParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        activeArmiesData?.armiesData?.RepairSelectedArmy();
        gameLoadingData?.StartLoading();
        if (hasStartedALocalGame is not null) hasStartedALocalGame.Value = true;
        var map = parameters.mapGuid != 0 ? parameters.mapGuid : selectedMapData?.GetSelectedMap() ?? 0;
        var sides = BuildPlayerSides(parameters);
        if (currentGameStartParameters is not null) currentGameStartParameters.gameStartParameters = parameters;
        var seed = EngineRandom.Range(0, 100);
        var data = defaultGameConfigData ?? throw new InvalidOperationException("The local starter has no template configuration.");
        var config = data.BuildConfig(parameters.gameTypeSpecRef, sides, seed, Application.version, false,
            new AssetRefBattleMap(new AssetGuid(map)), parameters.assetRefLevelSpec, Guid.NewGuid().ToString());
        config.DisableUserCustomLoadout = parameters.disableUserCustomLoadout;
        config.AssetRefCampaignGeneralSpec = parameters.assetRefCampaignGeneralSpec;
        config.Difficulty = parameters.difficulty;
        data.RuntimeConfig = config;
        onStartMatchWithRuntimeConfig?.Raise(config);
        StartLocal(data);
        eventTracker?.Track("game_start_local");
    }

    /// <summary>A battle simulator has nobody on either side; any other local match puts the player alone on the left.</summary>
    public PlayerSides BuildPlayerSides(GameStartParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var gameType = defaultGameConfigData?.Content?.FindAsset<GameTypeSpec>(parameters.gameTypeSpecRef.Id);
        if (gameType is { IsBattleSimulator: true }) return new PlayerSides();
        return new PlayerSides { LeftSide = [loggedInPlayerBackendInfo?.id.Value ?? ""] };
    }

    /// <summary>Starts the runner "LOCAL" with one local player; its clock is the engine's frame time, so pausing stops it.</summary>
    public static MatchRunner StartLocal(RuntimeConfigData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var parameters = new SessionStartParameters
        {
            ClientId = LocalId,
            RunnerId = LocalId,
            RuntimeConfig = RuntimeConfig.ToByteArray(data.RuntimeConfig),
            SessionConfig = data.SessionConfig,
            Mode = DeterministicGameMode.Local,
            PlayerCount = 1,
            LocalPlayerCount = 1,
            Recording = RecordingFlags.All,
            TimeSource = SessionTimeSource.EngineTime,
            AssetServices = new AssetServices(data.Content ?? AssetCatalog.Empty),
            EventDelivery = EventFlags.Client,
            // Views subscribe with themselves as owner; their subscriptions end when they are destroyed.
            Events = ViewEventDispatcher.Create(),
        };
        var runner = MatchRunner.Start(new SimulationGameDefinition(), parameters);
        if (MatchRunner.Default is { } main) main.TimeSource = SessionTimeSource.EngineTime;
        return runner;
    }
}
