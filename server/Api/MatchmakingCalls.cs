/*
 * Puts the Matchmaker behind HTTP calls: players create, poll and cancel tickets, then fetch the
 * match a ticket led to. Queue resolves the queue named in the body for the calls that need one,
 * and the Matchmaker is given the caller's account id, so answers concern the caller's own tickets
 * and matches. The store comes in for ranked matches, whose members are recorded when the match is
 * made and consulted again when a desync is reported.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Vallorin.Server.Matchmaking;

namespace Vallorin.Server.Api;

/// <summary>
/// Matchmaking: tickets in the content's queues, their matches, and queue statistics. A ticket is made only for the
/// caller, with the caller's own id among its attributes; each match a ranked queue makes is recorded with its members.
/// The client branches on 2017 (no such ticket or match), 2054 (a ticket read too often) and 2055 (a ticket already
/// waiting in that queue).
/// </summary>
internal sealed partial class BackendApi
{
    private static readonly TextRule QueueName = new(1, 64, "letters, digits, '_' and '-'", text => text.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'));
    /// <summary>
    /// Also the rule for match ids in the two match calls.
    /// </summary>
    private static readonly TextRule TicketId = new(1, 64, "letters, digits and '-'", text => text.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'));
    /// <summary>
    /// The range starts above the space, so unlike Limits.Key this rule refuses blanks.
    /// </summary>
    private static readonly TextRule VersionText = new(1, 64, "printable ASCII", text => text.All(c => c is > ' ' and <= '~'));

    private Matchmaker? _matchmaker;

    private Matchmaker Matchmaker => _matchmaker ??= new Matchmaker(options.Matchmaking ?? MatchmakingContent.Default, options.Clock);

    private void MapMatchmaking(WebApplication app)
    {
        Post(app, "/api/mm/ticket/create", needsSession: true, async call =>
        {
            var queue = Queue(call);
            // The account is loaded because the creator's entity id must be compared with the
            // stored one; the session alone gives only the account id.
            var account = await store.GetAccountAsync(call.AccountId) ?? throw ApiException.AccountNotFound("the session's account is gone");
            var creator = call.Body.Object("creator");
            var entity = creator.Object("entity");
            var attributes = creator.Object("attributes");
            var backendId = attributes.Text("BackendId", Limits.PlayerId);
            // Every member reads the others' ids from these attributes, so nobody queues as someone else.
            if (entity.Text("id", Limits.PlayerId) != account.EntityId || backendId != account.Id)
            {
                throw ApiException.Invalid("a ticket is made for the caller only");
            }
            var region = attributes.Text("Region", QueueName);
            // The comparison is ordinal, so a region must be spelled exactly as in the content,
            // letter case included.
            if (!Matchmaker.Content.Regions.Contains(region, StringComparer.Ordinal))
            {
                throw ApiException.Invalid($"there is no region {region}; there are {string.Join(", ", Matchmaker.Content.Regions)}");
            }
            var ticketAttributes = new TicketAttributes(attributes.Number("Skill", 1200, 0, 100_000), backendId, attributes.Text("ClientVersion", VersionText), region);
            // Without the field the ticket gives up after 120 seconds; 0 and 601 are refused, 1
            // and 600 are accepted.
            var giveUp = call.Body.Number("giveUpAfterSeconds", 120, 1, 600);
            // Creating a ticket can complete a match at once. In that case made is set, and this
            // request logs the match and, for a ranked queue, records it before answering.
            var (ticket, made, refused) = Matchmaker.Create(queue, account.Id, account.EntityId, ticketAttributes, giveUp);
            if (refused == MatchmakingRefusal.TooManyTickets)
            {
                throw new ApiException(400, ErrorCodes.TooManyTickets, "MatchmakingPlayerHasTooManyTickets", $"you already have a ticket in the queue {queue.Name}");
            }
            if (made is not null)
            {
                log.LogInformation("matchmaking: match {Match} in {Queue} for {Players}", made.Id, queue.Name, string.Join(", ", made.Members.Select(m => m.AccountId)));
                if (queue.IsRanked)
                {
                    await store.RecordRankedMatchAsync(made.Id, queue.Name, [.. made.Members.Select(m => m.AccountId)], call.NowMs);
                }
            }
            // The "!" relies on Create returning a ticket whenever it does not refuse with
            // TooManyTickets, the one refusal handled above.
            return new { ticketId = ticket!.Id };
        });

        Post(app, "/api/mm/ticket/cancel-all", needsSession: true, call =>
        {
            // Only the named queue is affected; the player's tickets in other queues stay.
            Matchmaker.CancelAll(Queue(call), call.AccountId);
            return Task.FromResult<object?>(null);
        });

        Post(app, "/api/mm/ticket/get", needsSession: true, call =>
        {
            var queue = Queue(call);
            var (ticket, refused) = Matchmaker.Get(queue, call.AccountId, call.Body.Text("ticketId", TicketId));
            // The handler is not async, so these throws leave it directly and not through a task.
            // Handle still catches them, because it calls the handler inside its try block.
            // RateLimited shares status 429 with the general request limit, and only code 2054
            // tells them apart.
            return Task.FromResult<object?>(refused switch
            {
                MatchmakingRefusal.NotFound => throw MatchNotFound("there is no such ticket of yours in this queue"),
                MatchmakingRefusal.RateLimited => throw new ApiException(429, ErrorCodes.MatchmakingRateLimit, "MatchmakingRateLimitExceeded", "this ticket is read too often; read it less often"),
                _ => new { ticketId = ticket!.Id, status = ticket.Status.ToString(), matchId = ticket.MatchId, cancellationReason = ticket.CancellationReason, queueName = queue.Name },
            });
        });

        Post(app, "/api/mm/match/get", needsSession: true, call =>
        {
            var queue = Queue(call);
            var withAttributes = call.Body.Flag("returnMemberAttributes", false);
            // Null becomes the same 404 and code 2017 as a missing ticket. Members are always
            // listed, but their attributes are null unless the body sets returnMemberAttributes.
            var match = Matchmaker.GetMatch(queue, call.AccountId, call.Body.Text("matchId", TicketId)) ?? throw MatchNotFound("there is no such match of yours in this queue");
            return Task.FromResult<object?>(new
            {
                matchId = match.Id,
                queueName = queue.Name,
                members = match.Members.Select(m => new
                {
                    entity = Entity(m.EntityId),
                    // Named as the client reads them, so not in the answer's camel case.
                    attributes = withAttributes
                        ? new Dictionary<string, object>
                        {
                            ["Skill"] = m.Attributes.Skill,
                            ["BackendId"] = m.Attributes.BackendId,
                            ["ClientVersion"] = m.Attributes.ClientVersion,
                            ["Region"] = m.Attributes.Region,
                        }
                        : null,
                }).ToArray(),
            });
        });

        // A member's client saw its checksum disagree: the match is marked, and a rating never counts it.
        Post(app, "/api/mm/match/report-desync", needsSession: true, async call =>
        {
            var matchId = call.Body.Text("matchId", TicketId);
            var tick = call.Body.Number("tick", 0, 0, int.MaxValue);
            var ranked = await store.GetRankedMatchMembersAsync(matchId);
            // Either source can prove membership. A null list from the store counts as "not a
            // member" there, and the Matchmaker is then asked; the report is refused only when
            // both say no.
            if (!(ranked?.Contains(call.AccountId) ?? false) && !Matchmaker.IsMember(matchId, call.AccountId))
            {
                throw MatchNotFound("there is no such match of yours");
            }
            // The warning is logged only when ReportDesync returns true, but the caller gets the
            // same empty answer either way.
            if (Matchmaker.ReportDesync(matchId, call.AccountId, tick))
            {
                log.LogWarning("matchmaking: match {Match} is out of sync from tick {Tick} (reported by {Player}); it is not rated", matchId, tick, call.AccountId);
            }
            return null;
        });

        Post(app, "/api/mm/queue/stats", needsSession: true, call =>
        {
            var (players, average) = Matchmaker.Statistics(Queue(call));
            // With no average to report, the whole statistics object is null and not an object
            // holding a null average.
            return Task.FromResult<object?>(new
            {
                numberOfPlayersMatching = players,
                timeToMatchStatisticsInSeconds = average is { } seconds ? new { average = seconds } : null,
            });
        });
    }

    private MatchmakingQueue Queue(Call call)
    {
        // The rule checks the form of the name first, and the lookup then decides whether the
        // queue exists. Both failures are answered 400, so a wrong queue name is never reported as
        // code 2017.
        var name = call.Body.Text("queueName", QueueName);
        return Matchmaker.Content.Queues.TryGetValue(name, out var queue) ? queue : throw ApiException.Invalid($"there is no queue {name}");
    }

    private static ApiException MatchNotFound(string message) => new(404, ErrorCodes.MatchNotFound, "MatchNotFound", message);
}
