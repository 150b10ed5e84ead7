/*
 * StartGame does its work in one pass: two guards return before any shared state changes, then the
 * loading state, local-game flag and stored parameters are set, and one of two channels is raised
 * with the request. Those data assets and channels are its only output, since it returns nothing
 * and does not wait for a room. Unset ones are skipped, except the connection status, which must
 * be present.
 */
using Vallorin.Engine;
using Vallorin.Menu;
using Vallorin.Online;

namespace Vallorin.Match;

/// <summary>
/// Starts online matches: turns a match request into a room request with the room options and creation properties
/// every member and the lobby read, and hands it to the room manager, which creates the room (no name) or joins or
/// creates the named one.
/// </summary>
public sealed class RealtimeGameStarter : GameStarter
{
    public ConnectionStatusData? connectionStatusData;
    public CurrentGameStartParameters? multiplayerGameStartParameters;
    public JoinOrCreateRoomEventChannel? joinOrCreateRoomEventChannel;
    public JoinOrCreateRoomEventChannel? joinNamedRoomParametersEventChannel;
    public EventTracker? eventTracker;

    public override void StartGame(GameStartParameters parameters)
    {
        if (parameters is null)
        {
            NotificationPopup.Show("Game parameters invalid. Unable to start match.");
            return;
        }
        // The pattern also fails on null, so an unset status counts as not connected.
        if (connectionStatusData is not { isConnectedToRealtime: true })
        {
            NotificationPopup.Show("Unable to start match. Not connected.");
            return;
        }
        Debug.Log("Start multiplayer game with room name " + parameters.roomName);
        Debug.Log($"isCoop: {parameters.isCoop}");
        Debug.Log($"isRanked: {parameters.isRanked}");
        if (gameLoadingData is { } loading)
        {
            // Reset goes first so that the values set after it stand when the change is raised.
            loading.Reset();
            loading.IsInGame.Value = true;
            loading.IsLoadingMatch.Value = false;
            loading.OnGameLoadingChanged.Raise();
        }
        if (hasStartedALocalGame is not null) hasStartedALocalGame.Value = false;
        // A mapGuid of 0 selects the default map for the room options only; the parameters stored
        // below keep their 0.
        var map = parameters.mapGuid != 0 ? parameters.mapGuid : DefaultMapGuid();
        var request = new CreateOrJoinRoomParameters
        {
            roomName = parameters.roomName,
            roomOptions = RoomStart.Options(parameters, map, loggedInPlayerBackendInfo?.displayName.Value ?? "", Application.version),
        };
        // Set before either raise, so a listener reading it then finds this match's parameters.
        if (multiplayerGameStartParameters is not null) multiplayerGameStartParameters.gameStartParameters = parameters;
        if (string.IsNullOrEmpty(parameters.roomName))
        {
            Debug.Log("Create random room");
            joinOrCreateRoomEventChannel?.Raise(request);
        }
        else
        {
            Debug.Log("Join named room " + parameters.roomName);
            joinNamedRoomParametersEventChannel?.Raise(request);
        }
        // The checks are independent: an unranked coop start tracks both coop and unranked.
        if (parameters.isRanked) eventTracker?.Track("game_start_ranked");
        if (parameters.isCoop) eventTracker?.Track("game_start_coop");
        if (!parameters.isRanked) eventTracker?.Track("game_start_unranked");
    }
}
