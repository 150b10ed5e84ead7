using System.Text.Json;
using Vallorin.Services.Realtime;
using Vallorin.Simulation;

namespace Vallorin.Match;

/// <summary>
/// The room's side of an online match: the room options and creation properties of every room the client makes, the
/// start properties the master writes, and how a member reads them back. Pure, so the rules are tested without a server.
/// </summary>
public static class RoomStart
{
    public const string HideRoom = "HIDE-ROOM";
    public const string MapGuid = "MAP-GUID";
    public const string GameType = "GAMETYPE";
    public const string LevelGuid = "LEVEL-GUID";
    public const string Spectate = "C0";
    public const string CreatorName = "N";
    public const string Version = "V";
    public const string Players = "P";
    public const string Coop = "T";
    public const string Ranked = "R";
    public const string NamedRoom = "M";
    public const string Started = "STARTED";
    public const string Seed = "SEED";
    public const string StartRanked = "RANKED";
    public const string Sides = "SIDES";

    /// <summary>The lobby every room is listed in.</summary>
    public const string Lobby = "standard";

    /// <summary>The spectate list's filter: every listed room.</summary>
    public const string SpectateFilter = "C0 >= 0";

    public const int PlayerTtlMs = 100_000;
    public const int EmptyRoomTtlMs = 100_000;

    /// <summary>Distinct ids a room's sides may hold: its places.</summary>
    public const int MaxSideIds = RealtimeProtocol.MaxRoomPlaces;

    /// <summary>Every key a member needs to start from the room.</summary>
    public static readonly IReadOnlyList<string> StartKeys = [MapGuid, LevelGuid, GameType, Seed, StartRanked, Started, Sides, Version];

    /// <summary>The options of a room made for <paramref name="request"/>, with its creation properties in the order of the table.</summary>
    public static RoomOptions Options(GameStarter.GameStartParameters request, long mapGuid, string creatorName, string version)
    {
        ArgumentNullException.ThrowIfNull(request);
        var properties = new Dictionary<string, PropertyValue>(StringComparer.Ordinal)
        {
            [HideRoom] = PropertyValue.Of(false),
            [MapGuid] = PropertyValue.Of(mapGuid),
            [GameType] = PropertyValue.Of(request.gameTypeSpecRef.Id.Value),
            [LevelGuid] = PropertyValue.Of(request.assetRefLevelSpec.Id.Value),
            [Spectate] = PropertyValue.Of(0),
            [CreatorName] = PropertyValue.Of(creatorName ?? ""),
            [Version] = PropertyValue.Of(version ?? ""),
            [Players] = PropertyValue.Of(JsonSerializer.Serialize(request.players)),
            [Coop] = PropertyValue.Of(request.isCoop),
            [Ranked] = PropertyValue.Of(request.isRanked),
            // An empty but present name counts as carried.
            [NamedRoom] = PropertyValue.Of(request.roomName is not null),
        };
        return new RoomOptions
        {
            IsVisible = true,
            IsOpen = true,
            MaxPlayers = RealtimeProtocol.MaxRoomPlaces,
            PlayerTtlMs = PlayerTtlMs,
            EmptyRoomTtlMs = EmptyRoomTtlMs,
            Lobby = Lobby,
            LobbyKeys = [Spectate, CreatorName, Version, Players, Coop],
            Properties = properties,
        };
    }

    /// <summary>
    /// The sides of the master's request: its players with the master's own id appended when missing; a co-op request
    /// of exactly two puts both on the left, anything else alternates by position, even on the left.
    /// </summary>
    public static PlayerSides AssignPlayersToSides(IReadOnlyList<string> players, string? masterId, bool isCoop)
    {
        ArgumentNullException.ThrowIfNull(players);
        var all = new List<string>(players);
        if (!string.IsNullOrEmpty(masterId) && !all.Contains(masterId)) all.Add(masterId);
        if (isCoop && all.Count == 2) return new PlayerSides { LeftSide = [.. all], RightSide = [] };
        return new PlayerSides
        {
            LeftSide = [.. all.Where((_, i) => i % 2 == 0)],
            RightSide = [.. all.Where((_, i) => i % 2 == 1)],
        };
    }

    /// <summary>The "SIDES" text: both sides, left first, as arrays of ids.</summary>
    public static string SidesText(PlayerSides sides)
    {
        ArgumentNullException.ThrowIfNull(sides);
        return JsonSerializer.Serialize(new SidesJson(sides.LeftSide, sides.RightSide));
    }

    /// <summary>
    /// Reads "SIDES": an object of the two arrays of ids and nothing else, at most <see cref="MaxSideIds"/> distinct,
    /// non-empty ids in all. Anything else is null, as if the property were missing.
    /// </summary>
    public static PlayerSides? ParseSides(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > RealtimeProtocol.MaxStringBytes) return null;
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            var left = new List<string>();
            var right = new List<string>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            var names = new List<string>();
            foreach (var side in document.RootElement.EnumerateObject())
            {
                var list = side.Name switch { "LeftSide" => left, "RightSide" => right, _ => null };
                if (list is null || side.Value.ValueKind != JsonValueKind.Array || names.Contains(side.Name)) return null;
                names.Add(side.Name);
                foreach (var id in side.Value.EnumerateArray())
                {
                    if (id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 and <= 64 } value || !seen.Add(value)) return null;
                    list.Add(value);
                }
            }
            return names.Count == 2 && seen.Count is > 0 and <= MaxSideIds ? new PlayerSides { LeftSide = [.. left], RightSide = [.. right] } : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The start properties of the master, in the order they are written.</summary>
    public static Dictionary<string, PropertyValue> StartProperties(PlayerSides sides, int seed, bool ranked, long gameType) => new(StringComparer.Ordinal)
    {
        [Started] = PropertyValue.Of(true),
        [Seed] = PropertyValue.Of(seed),
        [StartRanked] = PropertyValue.Of(ranked),
        [Sides] = PropertyValue.Of(SidesText(sides)),
        [GameType] = PropertyValue.Of(gameType),
    };

    /// <summary>Whether the room carries "STARTED", whatever its value.</summary>
    public static bool IsGameStarted(IReadOnlyDictionary<string, PropertyValue> properties) =>
        (properties ?? throw new ArgumentNullException(nameof(properties))).ContainsKey(Started);

    /// <summary>
    /// Everything a member starts from, read from the room; null with the first key missing or unreadable (a key of
    /// the wrong type, or sides that do not qualify, count as missing).
    /// </summary>
    public static StartValues? ReadStart(IReadOnlyDictionary<string, PropertyValue> properties, out string? missing)
    {
        ArgumentNullException.ThrowIfNull(properties);
        missing = null;
        foreach (var key in StartKeys)
        {
            if (!properties.ContainsKey(key))
            {
                missing = key;
                return null;
            }
        }
        if (Number(properties, MapGuid, PropertyType.Long) is not { } map) return Missing(MapGuid, out missing);
        if (Number(properties, LevelGuid, PropertyType.Long) is not { } level) return Missing(LevelGuid, out missing);
        if (Number(properties, GameType, PropertyType.Long) is not { } gameType) return Missing(GameType, out missing);
        if (Number(properties, Seed, PropertyType.Int) is not { } seed) return Missing(Seed, out missing);
        if (Number(properties, StartRanked, PropertyType.Bool) is not { } ranked) return Missing(StartRanked, out missing);
        if (properties[Sides] is not { Type: PropertyType.String } sidesText || ParseSides(sidesText.Text) is not { } sides) return Missing(Sides, out missing);
        if (properties[Version] is not { Type: PropertyType.String, Text: { } version }) return Missing(Version, out missing);
        return new StartValues(map, level, gameType, (int)seed, ranked != 0, sides, version);
    }

    /// <summary>The map and level of the room, which the event's path reads before anything else.</summary>
    public static (long Map, long Level)? ReadMapAndLevel(IReadOnlyDictionary<string, PropertyValue> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        return Number(properties, MapGuid, PropertyType.Long) is { } map && Number(properties, LevelGuid, PropertyType.Long) is { } level ? (map, level) : null;
    }

    /// <summary>The toast of a room made by another version.</summary>
    public static string VersionError(string roomVersion, string ownVersion) =>
        "Incorrect version. Other player is on " + roomVersion + " and you are on " + ownVersion;

    private static long? Number(IReadOnlyDictionary<string, PropertyValue> properties, string key, PropertyType type) =>
        properties.TryGetValue(key, out var value) && value.Type == type ? value.Number : null;

    private static StartValues? Missing(string key, out string? missing)
    {
        missing = key;
        return null;
    }

    private sealed record SidesJson(string[] LeftSide, string[] RightSide);
}

/// <summary>What a member starts an online match with, read from its room.</summary>
public sealed record StartValues(long Map, long Level, long GameType, int Seed, bool IsRanked, PlayerSides Sides, string Version);
