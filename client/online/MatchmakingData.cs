using Vallorin.Armies;
using Vallorin.Engine;
using Vallorin.Framework.DataAssets.EventChannels;
using Vallorin.Match;
using Vallorin.Simulation;

namespace Vallorin.Online;

/// <summary>One matchmaking queue: its backend name and what a match found in it plays.</summary>
public sealed class MatchMakingQueue : DataAsset
{
    /// <summary>Shown only; the matchmaking flow never reads it.</summary>
    public string Title = "";
    public string BackendQueueName = "";
    public bool IsCoop;
    public bool IsRanked;

    /// <summary>The backend holds the queue's rules; the flow never reads this.</summary>
    public int NumberOfPlayers;
    public AssetRefGameTypeSpec GameTypeSpec;
}

/// <summary>Raised with a queue: asks for matchmaking in it.</summary>
public sealed class MatchMakingQueueEventChannel : AbstractEventChannel<MatchMakingQueue>;

/// <summary>
/// The matchmaking state every screen shares, alive for the whole run: the open ticket (empty = not matchmaking),
/// the last match's members, and the maps a match is drawn from.
/// </summary>
public sealed class MatchMakingData : DataAsset
{
    /// <summary>Editor wiring only: nothing raises or hears it.</summary>
    public StringEventChannel? joinRoomForMatchMakingEventChannel;
    public VoidEventChannel matchmakingStatusChangedEvent = CreateInstance<VoidEventChannel>("matchmakingStatusChangedEvent");
    public MapCollectionAsset? mapCollection;
    public List<string> matchMembers = [];

    /// <summary>The start of the last match found, with its drawn map, for the room that plays it.</summary>
    public GameStarter.GameStartParameters? lastMatchStart;

    private string? _currentMatchMakingTicket;

    /// <summary>Writing stores the id and raises <see cref="matchmakingStatusChangedEvent"/>.</summary>
    public string? CurrentMatchMakingTicket
    {
        get => _currentMatchMakingTicket;
        set
        {
            _currentMatchMakingTicket = value;
            matchmakingStatusChangedEvent.Raise();
        }
    }

    public bool IsInMatchMaking() => !string.IsNullOrEmpty(_currentMatchMakingTicket);
}

/// <summary>
/// Joins the realtime room a match found plays in (the room's name is the match id). The room manager answers it;
/// without one the match's start is raised on the game-start channel instead.
/// </summary>
public interface IMatchRoomJoiner
{
    void JoinMatchRoom(string roomName, string[] leftIds, string[] rightIds, string queueName);
}

/// <summary>
/// The map every member of a match draws alike: a 32-bit FNV-1a hash of the match id's UTF-8 bytes seeds the
/// framework's own generator, whose first draw picks the map. Nothing else touches that generator, so what a client
/// did with any other random numbers before cannot change the draw.
/// </summary>
public static class MatchMapDraw
{
    public static uint Fnv1a(string text)
    {
        var hash = 2166136261u;
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(text))
        {
            hash = (hash ^ b) * 16777619u;
        }
        return hash;
    }

    /// <summary>An index in [0, <paramref name="mapCount"/>); 0 without maps.</summary>
    public static int Draw(string matchId, int mapCount)
    {
        var generator = new Deterministic.RngSession(Fnv1a(matchId));
        return generator.Next(0, mapCount);
    }
}
