using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Online;
using Vallorin.Presentation;
using Vallorin.Simulation;

namespace Vallorin.Match;

/// <summary>
/// The online runner start, as far as it stands without rooms: the start protocol of the online matches calls
/// <see cref="StartSimGame"/> with the room's values and its relay connection, which is the seam that issue fills.
/// </summary>
public sealed class RealtimeGameRoomManager : Behaviour
{
    public RuntimeConfigData? localGameConfigData;
    public LoggedInPlayerBackendInfo? backendInfo;
    public RuntimeConfigEventChannel? onStartMatchWithRuntimeConfig;

    /// <summary>Whether the logged-in player plays on either side of <paramref name="sides"/>.</summary>
    public static bool IsPlayerInPlayerSides(PlayerSides sides, LoggedInPlayerBackendInfo? info)
    {
        ArgumentNullException.ThrowIfNull(sides);
        var id = info?.id.Value;
        return id is not null && (Array.IndexOf(sides.LeftSide, id) >= 0 || Array.IndexOf(sides.RightSide, id) >= 0);
    }

    /// <summary>
    /// Builds the room's configuration and starts the runner on <paramref name="transport"/>: multiplayer when the
    /// player is on a side, spectating otherwise, with a new client id per start, recording input and checksums,
    /// on the session's own clock.
    /// </summary>
    public MatchRunner StartSimGame(AssetRefBattleMap map, AssetRefGameTypeSpec gameType, PlayerSides sides, int seed, bool isRanked,
        AssetRefLevelSpec level, string roomName, int maxPlayers, IDeterministicTransport transport)
    {
        ArgumentNullException.ThrowIfNull(transport);
        var data = localGameConfigData ?? throw new InvalidOperationException("The room manager has no template configuration.");
        var config = data.BuildConfig(gameType, sides, seed, Application.version, isRanked, map, level, roomName);
        Debug.Log("Game type GUID: " + gameType);
        var mode = IsPlayerInPlayerSides(sides, backendInfo) ? DeterministicGameMode.Multiplayer : DeterministicGameMode.Spectating;
        Debug.Log("Map GUID: " + map.Id.Value);
        onStartMatchWithRuntimeConfig?.Raise(config);
        return MatchRunner.Start(new SimulationGameDefinition(), new SessionStartParameters
        {
            ClientId = Guid.NewGuid().ToString(),
            RuntimeConfig = RuntimeConfig.ToByteArray(config),
            SessionConfig = data.SessionConfig,
            Mode = mode,
            PlayerCount = maxPlayers,
            LocalPlayerCount = 1,
            Recording = RecordingFlags.All,
            Transport = transport,
            TimeSource = SessionTimeSource.RealTime,
            AssetServices = new AssetServices(data.Content ?? AssetCatalog.Empty),
            EventDelivery = EventFlags.Client,
            // Views subscribe with themselves as owner; their subscriptions end when they are destroyed.
            Events = ViewEventDispatcher.Create(),
        });
    }
}
