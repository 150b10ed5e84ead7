using Vallorin.Server.Security;

namespace Vallorin.Server.Matchmaking;

/// <summary>What a ticket's creator brings: the attributes every member of its match is shown.</summary>
public sealed record TicketAttributes(int Skill, string BackendId, string ClientVersion, string Region);

public enum TicketStatus
{
    WaitingForMatch,
    Matched,
    Canceled,
}

internal sealed class Ticket(string id, MatchmakingQueue queue, string accountId, string entityId, TicketAttributes attributes, long createdMs, long giveUpMs)
{
    public string Id { get; } = id;

    public MatchmakingQueue Queue { get; } = queue;

    public string AccountId { get; } = accountId;

    public string EntityId { get; } = entityId;

    public TicketAttributes Attributes { get; } = attributes;

    public long CreatedMs { get; } = createdMs;

    public long GiveUpMs { get; } = giveUpMs;

    public TicketStatus Status { get; set; }

    public string? MatchId { get; set; }

    public string? CancellationReason { get; set; }

    /// <summary>When it stopped waiting; finished tickets are forgotten a while later.</summary>
    public long EndedMs { get; set; }
}

internal sealed record Match(string Id, MatchmakingQueue Queue, IReadOnlyList<Ticket> Members, long CreatedMs);

/// <summary>
/// Tickets and the matches made of them, kept in this server's memory. A queue matches only tickets of equal client
/// version and equal region, oldest first, as soon as it holds enough of them; a player holds one waiting ticket per
/// queue; a ticket's reads are rate-limited. A ticket that waits past its give-up time is cancelled.
/// </summary>
internal sealed class Matchmaker(MatchmakingContent content, TimeProvider clock)
{
    /// <summary>How long a finished ticket and a match stay readable.</summary>
    private const long KeepMs = 10 * 60 * 1000;

    private readonly object _gate = new();
    private readonly Dictionary<string, Ticket> _tickets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Match> _matches = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Queue<double>> _timesToMatch = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int Tick, string Reporter)> _desynced = new(StringComparer.Ordinal);
    // Ten reads a minute per ticket: a client reading every 7 s never meets it.
    private readonly RateLimiter _reads = new(new RateLimit(10.0 / 60, 10), clock);

    public MatchmakingContent Content { get; } = content;

    private long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public (Ticket? Ticket, Match? Made, MatchmakingRefusal Refusal) Create(MatchmakingQueue queue, string accountId, string entityId, TicketAttributes attributes, int giveUpSeconds)
    {
        lock (_gate)
        {
            var now = NowMs;
            Expire(now);
            if (_tickets.Values.Any(t => t.AccountId == accountId && t.Queue == queue && t.Status == TicketStatus.WaitingForMatch))
            {
                return (null, null, MatchmakingRefusal.TooManyTickets);
            }
            var ticket = new Ticket(Guid.NewGuid().ToString("N"), queue, accountId, entityId, attributes, now, now + giveUpSeconds * 1000L);
            _tickets.Add(ticket.Id, ticket);
            return (ticket, TryMatch(ticket, now), MatchmakingRefusal.None);
        }
    }

    public void CancelAll(MatchmakingQueue queue, string accountId)
    {
        lock (_gate)
        {
            var now = NowMs;
            foreach (var ticket in _tickets.Values.Where(t => t.AccountId == accountId && t.Queue == queue && t.Status == TicketStatus.WaitingForMatch))
            {
                End(ticket, TicketStatus.Canceled, now, "Requested");
            }
        }
    }

    /// <summary>The caller's own ticket of that queue; another's ticket is as good as absent.</summary>
    public (Ticket? Ticket, MatchmakingRefusal Refusal) Get(MatchmakingQueue queue, string accountId, string ticketId)
    {
        lock (_gate)
        {
            Expire(NowMs);
            if (!_tickets.TryGetValue(ticketId, out var ticket) || ticket.AccountId != accountId || ticket.Queue != queue)
            {
                return (null, MatchmakingRefusal.NotFound);
            }
            return _reads.TryTake(ticketId) ? (ticket, MatchmakingRefusal.None) : (null, MatchmakingRefusal.RateLimited);
        }
    }

    /// <summary>A match of that queue that the caller is a member of.</summary>
    public Match? GetMatch(MatchmakingQueue queue, string accountId, string matchId)
    {
        lock (_gate)
        {
            return _matches.TryGetValue(matchId, out var match) && match.Queue == queue && match.Members.Any(m => m.AccountId == accountId) ? match : null;
        }
    }

    /// <summary>Whether the account is a member of a match still kept, in any queue.</summary>
    public bool IsMember(string matchId, string accountId)
    {
        lock (_gate)
        {
            return _matches.TryGetValue(matchId, out var match) && match.Members.Any(m => m.AccountId == accountId);
        }
    }

    /// <summary>Marks the match out of sync from the earliest tick reported; true for the first report.</summary>
    public bool ReportDesync(string matchId, string accountId, int tick)
    {
        lock (_gate)
        {
            var first = !_desynced.TryGetValue(matchId, out var known);
            _desynced[matchId] = first ? (tick, accountId) : (Math.Min(known.Tick, tick), known.Reporter);
            return first;
        }
    }

    /// <summary>The first tick a member reported out of sync, or null: a match with one is not rated.</summary>
    public int? DesyncedFrom(string matchId)
    {
        lock (_gate)
        {
            return _desynced.TryGetValue(matchId, out var known) ? known.Tick : null;
        }
    }

    /// <summary>Players waiting in the queue, and the mean seconds the last matches took, when there were any.</summary>
    public (int PlayersMatching, double? AverageSecondsToMatch) Statistics(MatchmakingQueue queue)
    {
        lock (_gate)
        {
            Expire(NowMs);
            var waiting = _tickets.Values.Count(t => t.Queue == queue && t.Status == TicketStatus.WaitingForMatch);
            return (waiting, _timesToMatch.TryGetValue(queue.Name, out var times) && times.Count > 0 ? times.Average() : null);
        }
    }

    private Match? TryMatch(Ticket ticket, long now)
    {
        var others = _tickets.Values
            .Where(t => t != ticket && t.Queue == ticket.Queue && t.Status == TicketStatus.WaitingForMatch && t.AccountId != ticket.AccountId
                && t.Attributes.ClientVersion == ticket.Attributes.ClientVersion && t.Attributes.Region == ticket.Attributes.Region)
            .OrderBy(t => t.CreatedMs)
            .ThenBy(t => t.Id, StringComparer.Ordinal)
            .Take(ticket.Queue.NumberOfPlayers - 1)
            .ToList();
        if (others.Count < ticket.Queue.NumberOfPlayers - 1)
        {
            return null;
        }
        var match = new Match(Guid.NewGuid().ToString(), ticket.Queue, [.. others, ticket], now);
        _matches.Add(match.Id, match);
        var times = _timesToMatch.TryGetValue(ticket.Queue.Name, out var kept) ? kept : _timesToMatch[ticket.Queue.Name] = new Queue<double>();
        foreach (var member in match.Members)
        {
            member.MatchId = match.Id;
            End(member, TicketStatus.Matched, now, null);
            times.Enqueue((now - member.CreatedMs) / 1000.0);
            while (times.Count > 50) times.Dequeue();
        }
        return match;
    }

    private static void End(Ticket ticket, TicketStatus status, long now, string? reason)
    {
        ticket.Status = status;
        ticket.CancellationReason = reason;
        ticket.EndedMs = now;
    }

    private void Expire(long now)
    {
        List<string>? forget = null;
        foreach (var ticket in _tickets.Values)
        {
            if (ticket.Status == TicketStatus.WaitingForMatch && now >= ticket.GiveUpMs)
            {
                End(ticket, TicketStatus.Canceled, now, "Timeout");
            }
            else if (ticket.Status != TicketStatus.WaitingForMatch && now - ticket.EndedMs > KeepMs)
            {
                (forget ??= []).Add(ticket.Id);
            }
        }
        foreach (var id in forget ?? [])
        {
            _tickets.Remove(id);
        }
        foreach (var match in _matches.Values.Where(m => now - m.CreatedMs > KeepMs).ToList())
        {
            _matches.Remove(match.Id);
        }
    }
}

internal enum MatchmakingRefusal
{
    None,
    NotFound,
    RateLimited,
    TooManyTickets,
}
