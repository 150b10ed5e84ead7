/*
 * Polls the backend for the ticket held in the shared `MatchMakingData` and turns a match into a
 * game start. `CheckStatus` repeats on a timer; its answer goes to `OnGetMatchmakingTicket`, which
 * asks for the match once there is one, and `OnGetMatch` builds the start parameters and hands
 * them to the room joiner or the event channel. Errors of both requests meet in
 * `OnMatchmakingError`. Finished paths run through `End`, which clears the ticket and removes the
 * object, and `_gone` makes later answers harmless.
 */
using System.Text.Json;
using Vallorin.Engine;
using Vallorin.Match;
using Vallorin.Menu;
using Vallorin.Services;

namespace Vallorin.Online;

/// <summary>
/// Follows the shared ticket until the backend reports it matched or cancelled: reads it 3 s after it starts and then
/// every 7 s (every 10 s for good once the backend said it is read too often). A match found draws its map and starts.
/// Answers that come after this object is gone are dropped.
/// </summary>
public sealed class MatchMakingStatusUpdater : Behaviour
{
    public const float FirstCheckSeconds = 3f;
    public const float CheckSeconds = 7f;
    public const float RateLimitedCheckSeconds = 10f;
    public const string MatchNotFoundText = "Unable to find a match. Please try again.";

    /// <summary>Our words for a member without an account id, with the server named as ours.</summary>
    public const string NoAccountIdText = "Error creating match. The game server sent a player without an account id.";

    /// <summary>
    /// The ticket in here and `currentQueue` must be set before the first check, or that check
    /// removes the object.
    /// </summary>
    public MatchMakingData? matchMakingData;
    public GameStartEventChannel? gameStartEventChannel;
    public MatchMakingQueue? currentQueue;
    public IMatchRoomJoiner? roomJoiner;

    /// <summary>
    /// Set by `Remove` and `OnDestroy`, never reset. A request already sent is not recalled, so
    /// each callback tests this first.
    /// </summary>
    private bool _gone;

    /// <summary>The seconds between two reads now.</summary>
    public float Interval { get; private set; } = CheckSeconds;

    /// <summary>
    /// With these values the reads come 3, 10 and 17 s after the start, and so on.
    /// </summary>
    protected override void Start() => InvokeRepeating(CheckStatus, FirstCheckSeconds, CheckSeconds);

    protected override void OnDestroy() => _gone = true;

    public void CheckStatus()
    {
        if (_gone) return;
        var ticket = matchMakingData?.CurrentMatchMakingTicket;
        if (string.IsNullOrEmpty(ticket) || currentQueue is null || BackendServices.Current is not { } services)
        {
            // `Remove` rather than `End`: no match outcome is known here, so the shared ticket is
            // left as it is and no message is shown.
            Remove();
            return;
        }
        // Captured now because the answer may arrive while another engine is current, and the
        // handlers look up the current engine's services.
        var engine = Engine.Engine.Current;
        services.Backend.GetMatchmakingTicket(ticket, currentQueue.BackendQueueName,
            t => { using (engine.MakeCurrent()) OnGetMatchmakingTicket(t); },
            e => { using (engine.MakeCurrent()) OnMatchmakingError(e); });
    }

    private void OnGetMatchmakingTicket(MatchmakingTicket ticket)
    {
        if (_gone) return;
        switch (ticket.Status)
        {
            case BackendClient.TicketStatusCanceled:
                End();
                break;
            // A matched ticket without a match id fits no case, like one still waiting, and is
            // simply read again at the next check.
            case BackendClient.TicketStatusMatched when ticket.MatchId is { } matchId && BackendServices.Current is { } services:
                services.Tracker.Track("matchmaking_found");
                var engine = Engine.Engine.Current;
                // The timer keeps running during this request. Should a later check ask for the
                // match again, the first answer handled sets `_gone` through `End` and the second
                // is dropped.
                services.Backend.GetMatch(matchId, currentQueue!.BackendQueueName, returnMemberAttributes: true,
                    m => { using (engine.MakeCurrent()) OnGetMatch(m); },
                    e => { using (engine.MakeCurrent()) OnMatchmakingError(e); });
                break;
        }
    }

    private void OnGetMatch(MatchmakingMatch match)
    {
        if (_gone || matchMakingData is null || currentQueue is null) return;
        Debug.Log("Match Id: " + match.MatchId);
        var players = new List<string>();
        matchMakingData.matchMembers.Clear();
        foreach (var member in match.Members)
        {
            if (BackendIdOf(member) is { } id)
            {
                matchMakingData.matchMembers.Add(id);
                players.Add(id);
                Debug.Log("Added: " + id);
            }
            else
            {
                // The member is left out of both lists, and the start goes on with the others.
                NotificationPopup.Show(NoAccountIdText);
            }
        }
        Debug.Log("Join room: " + match.MatchId + " with player count " + match.Members.Count);
        var maps = matchMakingData.mapCollection?.maps;
        // A missing or empty map collection gives guid 0 instead of a draw.
        var mapGuid = maps is { Count: > 0 } ? maps[MatchMapDraw.Draw(match.MatchId, maps.Count)].Id.Value : 0;
        var parameters = new GameStarter.GameStartParameters
        {
            gameTypeSpecRef = currentQueue.GameTypeSpec,
            roomName = match.MatchId,
            players = players,
            isRanked = currentQueue.IsRanked,
            isCoop = currentQueue.IsCoop,
            mapGuid = mapGuid,
        };
        // Needs a new object for each match: `MatchmakingAutoplay.TakeMatch` tells a new match
        // from the last one by reference.
        matchMakingData.lastMatchStart = parameters;
        if (roomJoiner != null)
        {
            var (left, right) = Sides(players, currentQueue.IsCoop);
            roomJoiner.JoinMatchRoom(match.MatchId, left, right, currentQueue.BackendQueueName);
        }
        else
        {
            gameStartEventChannel?.Raise(parameters);
        }
        End();
    }

    /// <summary>Co-op puts every member on the left against the computer; otherwise the first half of the list plays left.</summary>
    public static (string[] Left, string[] Right) Sides(IReadOnlyList<string> players, bool isCoop)
    {
        if (isCoop) return ([.. players], []);
        // Rounds up, so the left side gets the odd player: 3 players split 2 and 1, 4 split 2 and
        // 2.
        var half = (players.Count + 1) / 2;
        return ([.. players.Take(half)], [.. players.Skip(half)]);
    }

    /// <summary>
    /// Missing or malformed attributes, or a `BackendId` that is not text, give null instead of an
    /// exception, so one bad member cannot break off the loop in `OnGetMatch`.
    /// </summary>
    private static string? BackendIdOf(MatchmakingMember member)
    {
        if (member.AttributesJson is null) return null;
        try
        {
            using var document = JsonDocument.Parse(member.AttributesJson);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("BackendId", out var id) && id.ValueKind == JsonValueKind.String
                ? id.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private void OnMatchmakingError(BackendError error)
    {
        if (_gone) return;
        switch (error.Code)
        {
            case BackendErrorCode.MatchNotFound:
                NotificationPopup.Show(MatchNotFoundText);
                End();
                break;
            case BackendErrorCode.MatchmakingRateLimit:
                // The old repeat must go first, or the 7 s reads would carry on beside the 10 s
                // ones. The ticket stays, and the next read comes 10 s after this error.
                CancelInvoke();
                Interval = RateLimitedCheckSeconds;
                InvokeRepeating(CheckStatus, RateLimitedCheckSeconds, RateLimitedCheckSeconds);
                break;
            default:
                NotificationPopup.Show(error.Message);
                End();
                break;
        }
    }

    private void End()
    {
        // The shared data outlives this object, so a ticket left in it would still look like a
        // running search.
        if (matchMakingData != null) matchMakingData.CurrentMatchMakingTicket = "";
        Remove();
    }

    private void Remove()
    {
        // Set here as well as in `OnDestroy`, so that an answer arriving before the destruction
        // takes effect is dropped too.
        _gone = true;
        CancelInvoke();
        Destroy(gameObject);
    }
}
