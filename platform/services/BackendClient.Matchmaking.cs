using System.Text.Json;

namespace Vallorin.Services;

/// <summary>What a ticket's creator brings; every member of its match is shown these.</summary>
public sealed record MatchmakingTicketAttributes(int Skill, string BackendId, string ClientVersion, string Region);

/// <summary>A ticket as read back: "Matched" carries the match id; "Canceled" ended it; any other status waits.</summary>
public sealed record MatchmakingTicket(string TicketId, string Status, string? MatchId, string? CancellationReason);

/// <summary>A member of a match: its entity, and its ticket's attributes as the JSON object text (null when not asked for).</summary>
public sealed record MatchmakingMember(EntityKey Entity, string? AttributesJson);

public sealed record MatchmakingMatch(string MatchId, IReadOnlyList<MatchmakingMember> Members);

/// <summary>A queue's statistics; either figure may be absent.</summary>
public sealed record MatchmakingQueueStatistics(int? NumberOfPlayersMatching, double? AverageSecondsToMatch);

public sealed partial class BackendClient
{
    public const string TicketStatusMatched = "Matched";
    public const string TicketStatusCanceled = "Canceled";

    /// <summary>Creates a ticket for <paramref name="creator"/> in the queue; it is cancelled if unmatched after <paramref name="giveUpAfterSeconds"/>.</summary>
    public void CreateMatchmakingTicket(EntityKey creator, MatchmakingTicketAttributes attributes, int giveUpAfterSeconds, string queueName,
        Action<string> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/mm/ticket/create", w =>
        {
            w.WriteStartObject("creator");
            w.WriteStartObject("entity");
            w.WriteString("id", creator.Id);
            w.WriteString("type", creator.Type);
            w.WriteEndObject();
            // The members' order is part of what every client reads back.
            w.WriteStartObject("attributes");
            w.WriteNumber("Skill", attributes.Skill);
            w.WriteString("BackendId", attributes.BackendId);
            w.WriteString("ClientVersion", attributes.ClientVersion);
            w.WriteString("Region", attributes.Region);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteNumber("giveUpAfterSeconds", giveUpAfterSeconds);
            w.WriteString("queueName", queueName);
        }, r => Required(r, "ticketId"), onSuccess, onError, session);

    /// <summary>Cancels every waiting ticket of the logged-in player in the queue.</summary>
    public void CancelAllMatchmakingTickets(string queueName, Action onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/mm/ticket/cancel-all", w => w.WriteString("queueName", queueName), onSuccess, onError, session);

    public void GetMatchmakingTicket(string ticketId, string queueName, Action<MatchmakingTicket> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/mm/ticket/get", w =>
        {
            w.WriteString("ticketId", ticketId);
            w.WriteString("queueName", queueName);
        }, r => new MatchmakingTicket(Required(r, "ticketId"), Required(r, "status"), Text(r, "matchId"), Text(r, "cancellationReason")), onSuccess, onError, session);

    public void GetMatch(string matchId, string queueName, bool returnMemberAttributes, Action<MatchmakingMatch> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/mm/match/get", w =>
        {
            w.WriteString("matchId", matchId);
            w.WriteString("queueName", queueName);
            w.WriteBoolean("returnMemberAttributes", returnMemberAttributes);
        }, ReadMatch, onSuccess, onError, session);

    public void GetQueueStatistics(string queueName, Action<MatchmakingQueueStatistics> onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/mm/queue/stats", w => w.WriteString("queueName", queueName), r => new MatchmakingQueueStatistics(
                r.TryGetProperty("numberOfPlayersMatching", out var players) && players.ValueKind == JsonValueKind.Number ? players.GetInt32() : null,
                r.TryGetProperty("timeToMatchStatisticsInSeconds", out var times) && times.ValueKind == JsonValueKind.Object
                    && times.TryGetProperty("average", out var average) && average.ValueKind == JsonValueKind.Number ? average.GetDouble() : null),
            onSuccess, onError, session);

    /// <summary>Tells the server that this client's checksum of <paramref name="tick"/> disagreed in the match: it is not rated.</summary>
    public void ReportChecksumMismatch(string matchId, int tick, Action onSuccess, Action<BackendError> onError, BackendSession? session = null) =>
        Call("api/mm/match/report-desync", w =>
        {
            w.WriteString("matchId", matchId);
            w.WriteNumber("tick", tick);
        }, onSuccess, onError, session);

    private static MatchmakingMatch ReadMatch(JsonElement r) => new(
        Required(r, "matchId"),
        [.. r.GetProperty("members").EnumerateArray().Select(m => new MatchmakingMember(
            ReadEntity(m),
            m.TryGetProperty("attributes", out var attributes) && attributes.ValueKind == JsonValueKind.Object ? attributes.GetRawText() : null))]);
}
