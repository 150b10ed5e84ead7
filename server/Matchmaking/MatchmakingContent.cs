using System.Text.Json;

namespace Vallorin.Server.Matchmaking;

/// <summary>A queue as the server plays it: how many players a match takes, and whether its matches are rated.</summary>
public sealed record MatchmakingQueue(string Name, int NumberOfPlayers, bool IsRanked, bool IsCoop);

/// <summary>
/// The queues and regions, read from the game's own content files under content/Data/Matchmaking, which the server
/// carries inside itself: the server and the game read one definition of each queue.
/// </summary>
public sealed class MatchmakingContent
{
    private const string Prefix = "Matchmaking/";

    public MatchmakingContent(IEnumerable<MatchmakingQueue> queues, IEnumerable<string> regions)
    {
        Queues = queues.ToDictionary(q => q.Name, StringComparer.Ordinal);
        Regions = [.. regions];
    }

    public IReadOnlyDictionary<string, MatchmakingQueue> Queues { get; }

    public IReadOnlyList<string> Regions { get; }

    /// <summary>"best" and empty mean the first region; any other code is taken as sent.</summary>
    public string ResolveRegion(string region) => region is "" or "best" ? Regions[0] : region;

    private static readonly Lazy<MatchmakingContent> Shipped = new(Load);

    /// <summary>The shipped queues and regions.</summary>
    public static MatchmakingContent Default => Shipped.Value;

    private static MatchmakingContent Load()
    {
        var assembly = typeof(MatchmakingContent).Assembly;
        var queues = new List<MatchmakingQueue>();
        var regions = new List<(string Code, bool IsDefault)>();
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            using var document = JsonDocument.Parse(stream);
            var root = document.RootElement;
            switch (root.GetProperty("$type").GetString())
            {
                case "MatchMakingQueue":
                    queues.Add(new MatchmakingQueue(
                        root.GetProperty("BackendQueueName").GetString()!,
                        root.GetProperty("NumberOfPlayers").GetInt32(),
                        root.GetProperty("IsRanked").GetBoolean(),
                        root.GetProperty("IsCoop").GetBoolean()));
                    break;
                case "RealtimeRegion":
                    regions.Add((root.GetProperty("Code").GetString()!, root.TryGetProperty("IsDefault", out var isDefault) && isDefault.GetBoolean()));
                    break;
                default:
                    throw new InvalidDataException($"{name}: no matchmaking asset");
            }
        }
        // The default region leads: it is where "best" goes.
        return new MatchmakingContent(queues, regions.OrderByDescending(r => r.IsDefault).ThenBy(r => r.Code, StringComparer.Ordinal).Select(r => r.Code));
    }
}
