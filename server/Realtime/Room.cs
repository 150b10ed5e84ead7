using Vallorin.Services.Realtime;

namespace Vallorin.Server.Realtime;

/// <summary>
/// A room of one region: its members in join order (the first is master), its properties, and once started its relay.
/// A member who drops stays inactive, keeping its place and actor number, until the player time-to-live runs out;
/// joining again under the same user id takes the place back.
/// </summary>
internal sealed class Room(string region, string name, RoomOptions options)
{
    private int _nextActor = 1;

    public string Region { get; } = region;

    public string Name { get; } = name;

    public RoomOptions Options { get; } = options;

    public int MaxPlayers { get; } = Math.Clamp(options.MaxPlayers, 1, RealtimeProtocol.MaxRoomPlaces);

    public bool IsOpen { get; set; } = options.IsOpen;

    public Dictionary<string, PropertyValue> Properties { get; } = new(options.Properties.Where(p => p.Value.Type != PropertyType.Removed), StringComparer.Ordinal);

    public List<RoomMember> Members { get; } = [];

    public int MasterActor { get; set; }

    /// <summary>The current master has sent the start event.</summary>
    public bool StartEventCounted { get; set; }

    public RoomRelay? Relay { get; set; }

    /// <summary>When the last active member went; null while someone is in.</summary>
    public long? EmptySinceMs { get; set; }

    /// <summary>Listed in its lobby: visible, and not hidden by the start protocol.</summary>
    public bool IsListed => Options.IsVisible && !(Properties.TryGetValue("HIDE-ROOM", out var hide) && hide is { Type: PropertyType.Bool, Number: not 0 });

    public IEnumerable<RoomMember> Active => Members.Where(m => m.Connection is not null);

    public RoomMember? Find(int actor) => Members.Find(m => m.Actor == actor);

    public RoomMember Add(RealtimeConnection connection)
    {
        var member = new RoomMember(_nextActor++, connection.UserId!, connection.Nickname) { Connection = connection };
        Members.Add(member);
        if (MasterActor == 0 || Find(MasterActor)?.Connection is null)
        {
            MasterActor = member.Actor;
        }
        EmptySinceMs = null;
        return member;
    }

    /// <summary>The first active member in join order, or 0.</summary>
    public int NextMaster() => Active.FirstOrDefault()?.Actor ?? 0;
}

internal sealed class RoomMember(int actor, string userId, string nickname)
{
    public int Actor { get; } = actor;

    public string UserId { get; } = userId;

    public string Nickname { get; set; } = nickname;

    /// <summary>Null while the member is inactive (dropped, within its time-to-live).</summary>
    public RealtimeConnection? Connection { get; set; }

    public long InactiveSinceMs { get; set; }
}
