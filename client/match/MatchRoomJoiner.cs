using Vallorin.Online;

namespace Vallorin.Match;

/// <summary>
/// Hands a match the matchmaking found to the room manager: the start the members drew (its map and game type)
/// becomes the current request first, so the room is made with the map every member drew.
/// </summary>
public sealed class MatchRoomJoiner(RealtimeGameRoomManager rooms, MatchMakingData matchmaking, CurrentGameStartParameters? current) : IMatchRoomJoiner
{
    public void JoinMatchRoom(string roomName, string[] leftIds, string[] rightIds, string queueName)
    {
        if (current is not null && matchmaking.lastMatchStart is { } drawn && drawn.roomName == roomName) current.gameStartParameters = drawn;
        if (!rooms.JoinMatchRoom(roomName, leftIds, rightIds, queueName))
        {
            Engine.Debug.LogError($"The match {roomName} found by {queueName} could not join its room: the realtime connection is not ready or already in a room.");
        }
    }
}
