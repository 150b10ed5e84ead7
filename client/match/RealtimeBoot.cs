/*
 * Sets up the online side of an engine: one set of shared data and channels, and one object that
 * carries the components using them. RealtimeBoot.Start makes the engine current, fetches the
 * shared records, adds the components to an inactive object, hands them their references, and
 * activates it last. The wiring gives the components no reference to each other; they meet in the
 * instances they share, so a request raised on a channel by one holder reaches the handler another
 * registered on that same instance. Manager and RoomManager find their components through the
 * services object, which Start must have set first.
 */
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Framework.DataAssets.Variables;
using Vallorin.Online;

namespace Vallorin.Match;

/// <summary>The realtime side's shared assets of one engine: the connection record, the channels of online requests, and the services object.</summary>
public sealed class RealtimeAssets
{
    public RealtimeManagerData realtimeManagerData { get; } = DataAsset.CreateInstance<RealtimeManagerData>("realtimeManagerData");
    public GameStartEventChannel onOnlineGameStartRequested { get; } = DataAsset.CreateInstance<GameStartEventChannel>("onOnlineGameStartRequested");
    /// <summary>
    /// The room manager answers this channel with CreateRoom, which only creates; joining or
    /// creating by name goes through the next channel. Both have the same type, so swapping them
    /// compiles but changes which operation is sent.
    /// </summary>
    public JoinOrCreateRoomEventChannel joinOrCreateRoomEventChannel { get; } = DataAsset.CreateInstance<JoinOrCreateRoomEventChannel>("joinOrCreateRoomEventChannel");
    public JoinOrCreateRoomEventChannel joinNamedRoomParametersEventChannel { get; } = DataAsset.CreateInstance<JoinOrCreateRoomEventChannel>("joinNamedRoomParametersEventChannel");
    public StringEventChannel OnJoinRoomRequested { get; } = DataAsset.CreateInstance<StringEventChannel>("OnJoinRoomRequested");
    /// <summary>
    /// Carries a finished sentence for display, the player's name followed by " has joined the
    /// game", not an id.
    /// </summary>
    public StringEventChannel OnUserJoinedRoom { get; } = DataAsset.CreateInstance<StringEventChannel>("OnUserJoinedRoom");
    public StringEventChannel OnUserLeftRoom { get; } = DataAsset.CreateInstance<StringEventChannel>("OnUserLeftRoom");
    /// <summary>
    /// Raised by the room manager only after the start event was sent, with the parameters of the
    /// current request.
    /// </summary>
    public GameStartEventChannel onGameCreatedByMasterClient { get; } = DataAsset.CreateInstance<GameStartEventChannel>("onGameCreatedByMasterClient");
    public VoidEventChannel OnRealtimeConnected { get; } = DataAsset.CreateInstance<VoidEventChannel>("OnRealtimeConnected");
    public VoidEventChannel OnRealtimeDisconnected { get; } = DataAsset.CreateInstance<VoidEventChannel>("OnRealtimeDisconnected");
    public StringVariable regionPreference { get; } = DataAsset.CreateInstance<StringVariable>("regionPreference");

    /// <summary>The object the connection and the room components live on; null until <see cref="RealtimeBoot.Start"/>.</summary>
    public GameObject? services { get; internal set; }

    /// <summary>
    /// Resolved through the engine that is current at the call, so one must be current.
    /// </summary>
    public static RealtimeAssets Current => Engine.Engine.Current.Context.Get(() => new RealtimeAssets());

    public RealtimeManager? Manager => services?.GetComponent<RealtimeManager>();

    public RealtimeGameRoomManager? RoomManager => services?.GetComponent<RealtimeGameRoomManager>();
}

/// <summary>Makes the realtime objects that live for the whole run: the connection, the room manager and the online starter, on one object.</summary>
public static class RealtimeBoot
{
    /// <summary>
    /// Call once per engine: each call builds a new object and points services at it.
    /// </summary>
    public static GameObject Start(Engine.Engine engine, RealtimeEndpoint endpoint)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(endpoint);
        // Holds until the method returns, so the lookups below and the activation at the end run
        // with this engine current.
        using var current = engine.MakeCurrent();
        var assets = RealtimeAssets.Current;
        var backend = BackendAssets.Current;
        var match = MatchAssets.Current;
        var root = new GameObject(RealtimeManager.ObjectName);
        EngineObject.DontDestroyOnLoad(root);
        // Built asleep, so that every field is wired before the components start.
        root.SetActive(false);

        var manager = root.AddComponent<RealtimeManager>();
        manager.realtimeManagerData = assets.realtimeManagerData;
        manager.connectionStatusData = backend.connectionStatusData;
        manager.regionPreference = assets.regionPreference;
        manager.loggedInPlayerBackendInfo = backend.loggedInPlayerBackendInfo;
        manager.OnRealtimeConnected = assets.OnRealtimeConnected;
        manager.OnRealtimeDisconnected = assets.OnRealtimeDisconnected;
        manager.endpoint = endpoint;

        var rooms = root.AddComponent<RealtimeGameRoomManager>();
        rooms.multiplayerGameStartParameters = match.currentGameStartParameters;
        rooms.gameLoadingData = match.gameLoadingData;
        rooms.connectionStatusData = backend.connectionStatusData;
        rooms.backendInfo = backend.loggedInPlayerBackendInfo;
        // Starting a match throws InvalidOperationException when this template is missing.
        rooms.localGameConfigData = match.defaultGameConfigData;
        // The manager registers its handlers with a null check, so a channel left unset is skipped
        // silently and its requests go unanswered.
        rooms.joinOrCreateRoomEventChannel = assets.joinOrCreateRoomEventChannel;
        rooms.joinNamedRoomParametersEventChannel = assets.joinNamedRoomParametersEventChannel;
        rooms.OnJoinRoomRequested = assets.OnJoinRoomRequested;
        rooms.OnUserJoinedRoom = assets.OnUserJoinedRoom;
        rooms.OnUserLeftRoom = assets.OnUserLeftRoom;
        // Must be the instance the connection manager received, because the room manager reads its
        // client from it.
        rooms.realtimeManagerData = assets.realtimeManagerData;
        rooms.onStartMatchWithRuntimeConfig = match.onStartMatchWithRuntimeConfig;
        rooms.onGameCreatedByMasterClient = assets.onGameCreatedByMasterClient;
        rooms.eventTracker = match.eventTracker;

        var starter = root.AddComponent<RealtimeGameStarter>();
        starter.gameStartEventChannel = assets.onOnlineGameStartRequested;
        starter.gameLoadingData = match.gameLoadingData;
        starter.defaultGameConfigData = match.defaultGameConfigData;
        starter.loggedInPlayerBackendInfo = backend.loggedInPlayerBackendInfo;
        starter.hasStartedALocalGame = match.hasStartedALocalGame;
        starter.mapCollection = match.mapCollection;
        starter.selectedMapData = match.selectedMapData;
        starter.connectionStatusData = backend.connectionStatusData;
        // Shared with the room manager, which reads the request's players, ranked flag and game
        // type from it when the master starts the match.
        starter.multiplayerGameStartParameters = match.currentGameStartParameters;
        starter.joinOrCreateRoomEventChannel = assets.joinOrCreateRoomEventChannel;
        starter.joinNamedRoomParametersEventChannel = assets.joinNamedRoomParametersEventChannel;
        starter.eventTracker = match.eventTracker;

        // Set before activation, so code that runs on waking can already reach Manager and
        // RoomManager.
        assets.services = root;
        root.SetActive(true);
        return root;
    }
}
