using System.Buffers.Binary;
using System.Text;

namespace Vallorin.Services.Realtime;

/// <summary>
/// The realtime wire protocol between the game and our server's room service and relay, spoken over LiteNetLib. Both
/// sides encode and decode with <see cref="RealtimeWriter"/> and <see cref="RealtimeReader"/> only, so the form lives here
/// and nowhere else.
/// <para>
/// Every packet is one message: its <see cref="RealtimeMessage"/> kind as one byte, then its fields in the order the kind's
/// comment lists them. Integers are little-endian; <c>str</c> is a u16 UTF-8 byte count then the bytes; <c>bytes</c> is a
/// u16 count then the bytes; <c>bytes?</c> is a presence byte (0 or 1) then <c>bytes</c>; <c>props</c> is a u8 count of
/// (str key, <see cref="PropertyValue"/>) pairs; a value is a <see cref="PropertyType"/> byte then the value (bool as one
/// byte, i32, i64 or str; <see cref="PropertyType.Removed"/> carries nothing and removes the key).
/// </para>
/// <para>
/// Room operations and the start event travel reliable and ordered; input records and checksums too, since the relay
/// waits for every record. A connection first sends <see cref="RealtimeMessage.Hello"/>; until the server answers
/// <see cref="RealtimeMessage.Welcome"/> it takes nothing else. A refused hello ends the connection with the
/// <see cref="RealtimeMessage.Refused"/> message as the disconnect data.
/// </para>
/// </summary>
public static class RealtimeProtocol
{
    /// <summary>Sent in the hello; the server refuses any other.</summary>
    public const ushort Version = 1;

    /// <summary>The connection key LiteNetLib checks before any message.</summary>
    public const string ConnectionKey = "vallorin-realtime";

    /// <summary>The start event: the master has started the match.</summary>
    public const byte StartEventCode = 110;

    /// <summary>Places in a room, players and spectators together.</summary>
    public const int MaxRoomPlaces = 6;

    public const int MaxStringBytes = 4096;

    public const int MaxProperties = 64;
}

/// <summary>Message kinds; client to server below 128, server to client from 128.</summary>
public enum RealtimeMessage : byte
{
    /// <summary>u16 protocol version, str user id (the backend player id), str token, str nickname, str region, str app version.</summary>
    Hello = 1,

    /// <summary>u8 <see cref="EnterMode"/>, str room name (empty: the server names it), then for a create: <see cref="RoomOptions"/>.</summary>
    EnterRoom = 2,

    /// <summary>Nothing.</summary>
    LeaveRoom = 3,

    /// <summary>props: a merge; only the master client may send it.</summary>
    SetRoomProperties = 4,

    /// <summary>u8 event code, bytes content; goes to every member including the sender.</summary>
    RaiseEvent = 5,

    /// <summary>str lobby, str filter.</summary>
    GetGameList = 6,

    /// <summary>i32 tick, u8 player slot, u8 flags, bytes data, bytes? extra (a command with flag 8, else player data).</summary>
    Input = 7,

    /// <summary>i32 tick, u64 checksum.</summary>
    Checksum = 8,

    /// <summary>str region, str user id.</summary>
    Welcome = 128,

    /// <summary>u8 the refused message kind, u16 <see cref="RealtimeErrorCode"/>, str message.</summary>
    Refused = 129,

    /// <summary>str room name, i32 own actor, i32 master actor, u8 max players, bool open, bool visible, u8 member count then per member (i32 actor, str user id, str nickname), props.</summary>
    Joined = 130,

    /// <summary>i32 actor, str user id, str nickname.</summary>
    PlayerEntered = 131,

    /// <summary>i32 actor.</summary>
    PlayerLeft = 132,

    /// <summary>i32 the new master's actor.</summary>
    MasterSwitched = 133,

    /// <summary>props: what changed.</summary>
    RoomPropertiesChanged = 134,

    /// <summary>u8 event code, i32 sender actor, bytes content.</summary>
    Event = 135,

    /// <summary>u8 player count, i8 own slot (-1 for a spectator), i32 the tick the relay confirms after.</summary>
    RelayStarted = 136,

    /// <summary>i32 tick, u8 player count, then per slot in order: u8 flags, bytes data, bytes? extra.</summary>
    ConfirmedTick = 137,

    /// <summary>i32 tick.</summary>
    ChecksumMismatch = 138,

    /// <summary>u16 room count, then per room: str name, u8 players, u8 max players, props (lobby-visible ones).</summary>
    GameList = 139,

    /// <summary>Nothing: this member left the room.</summary>
    LeftRoom = 140,
}

public enum EnterMode : byte
{
    Create = 0,
    Join = 1,
    JoinOrCreate = 2,
}

/// <summary>The room service's own codes; the game only shows them.</summary>
public enum RealtimeErrorCode : ushort
{
    BadMessage = 4000,
    AuthenticationFailed = 4010,
    NotAllowed = 4030,
    NotFound = 4040,
    Full = 4090,
    Closed = 4091,
    NameTaken = 4092,
}

public enum PropertyType : byte
{
    Removed = 0,
    Bool = 1,
    Int = 2,
    Long = 3,
    String = 4,
}

/// <summary>A room property's value: a bool, a signed 32- or 64-bit number or a string; <see cref="Removed"/> deletes the key in a merge.</summary>
public readonly record struct PropertyValue(PropertyType Type, long Number, string? Text)
{
    public static PropertyValue Removed => default;

    public static PropertyValue Of(bool value) => new(PropertyType.Bool, value ? 1 : 0, null);

    public static PropertyValue Of(int value) => new(PropertyType.Int, value, null);

    public static PropertyValue Of(long value) => new(PropertyType.Long, value, null);

    public static PropertyValue Of(string value) => new(PropertyType.String, 0, value ?? throw new ArgumentNullException(nameof(value)));

    public override string ToString() => Type switch
    {
        PropertyType.Bool => Number != 0 ? "true" : "false",
        PropertyType.Int or PropertyType.Long => Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        PropertyType.String => Text!,
        _ => "(removed)",
    };
}

/// <summary>What a room is created with.</summary>
public sealed record RoomOptions
{
    public bool IsVisible { get; init; } = true;

    public bool IsOpen { get; init; } = true;

    public int MaxPlayers { get; init; } = RealtimeProtocol.MaxRoomPlaces;

    /// <summary>How long a member who dropped keeps its place.</summary>
    public int PlayerTtlMs { get; init; } = 100_000;

    public int EmptyRoomTtlMs { get; init; } = 100_000;

    public string Lobby { get; init; } = "standard";

    /// <summary>The properties the lobby's room list shows and its filters may read.</summary>
    public IReadOnlyList<string> LobbyKeys { get; init; } = [];

    public IReadOnlyDictionary<string, PropertyValue> Properties { get; init; } = new Dictionary<string, PropertyValue>();

    public void Write(RealtimeWriter writer)
    {
        writer.Bool(IsVisible).Bool(IsOpen).U8(MaxPlayers).I32(PlayerTtlMs).I32(EmptyRoomTtlMs).Str(Lobby);
        writer.U8(LobbyKeys.Count);
        foreach (var key in LobbyKeys)
        {
            writer.Str(key);
        }
        writer.Props(Properties);
    }

    public static RoomOptions Read(ref RealtimeReader reader)
    {
        var visible = reader.Bool();
        var open = reader.Bool();
        var max = reader.U8();
        var playerTtl = reader.I32();
        var emptyTtl = reader.I32();
        var lobby = reader.Str();
        var keys = new string[reader.U8()];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = reader.Str();
        }
        return new RoomOptions
        {
            IsVisible = visible, IsOpen = open, MaxPlayers = max, PlayerTtlMs = playerTtl, EmptyRoomTtlMs = emptyTtl, Lobby = lobby,
            LobbyKeys = keys, Properties = reader.Props(),
        };
    }
}

/// <summary>A message that does not follow the protocol.</summary>
public sealed class RealtimeProtocolException(string message) : Exception(message);

/// <summary>Builds one message; reuse it by calling <see cref="Begin"/> again.</summary>
public sealed class RealtimeWriter
{
    private byte[] _buffer = new byte[256];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    public byte[] ToArray() => Written.ToArray();

    public RealtimeWriter Begin(RealtimeMessage kind)
    {
        Length = 0;
        return U8((byte)kind);
    }

    public RealtimeWriter U8(int value)
    {
        Span(1)[0] = checked((byte)value);
        return this;
    }

    public RealtimeWriter Bool(bool value) => U8(value ? 1 : 0);

    public RealtimeWriter U16(int value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Span(2), checked((ushort)value));
        return this;
    }

    public RealtimeWriter I32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Span(4), value);
        return this;
    }

    public RealtimeWriter I64(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(Span(8), value);
        return this;
    }

    public RealtimeWriter U64(ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(Span(8), value);
        return this;
    }

    public RealtimeWriter Str(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        if (count > RealtimeProtocol.MaxStringBytes)
        {
            throw new ArgumentException($"A string of {count} bytes is over the protocol's {RealtimeProtocol.MaxStringBytes}.", nameof(value));
        }
        U16(count);
        Encoding.UTF8.GetBytes(value, Span(count));
        return this;
    }

    public RealtimeWriter Bytes(ReadOnlySpan<byte> value)
    {
        U16(value.Length);
        value.CopyTo(Span(value.Length));
        return this;
    }

    public RealtimeWriter OptionalBytes(byte[]? value) => value is null ? U8(0) : U8(1).Bytes(value);

    public RealtimeWriter Props(IReadOnlyDictionary<string, PropertyValue> properties)
    {
        if (properties.Count > RealtimeProtocol.MaxProperties)
        {
            throw new ArgumentException($"At most {RealtimeProtocol.MaxProperties} properties go in one message.", nameof(properties));
        }
        U8(properties.Count);
        foreach (var (key, value) in properties)
        {
            Str(key).U8((byte)value.Type);
            _ = value.Type switch
            {
                PropertyType.Bool => U8((int)value.Number),
                PropertyType.Int => I32((int)value.Number),
                PropertyType.Long => I64(value.Number),
                PropertyType.String => Str(value.Text!),
                _ => this,
            };
        }
        return this;
    }

    private Span<byte> Span(int count)
    {
        if (Length + count > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + count));
        }
        var span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }
}

/// <summary>Reads one message; every read past the end, or of a malformed field, throws <see cref="RealtimeProtocolException"/>.</summary>
public ref struct RealtimeReader(ReadOnlySpan<byte> message)
{
    private readonly ReadOnlySpan<byte> _message = message;
    private int _position;

    public readonly bool AtEnd => _position == _message.Length;

    public RealtimeMessage Kind() => (RealtimeMessage)U8();

    public byte U8() => Take(1)[0];

    public bool Bool() => U8() switch
    {
        0 => false,
        1 => true,
        var other => throw new RealtimeProtocolException($"{other} is no bool."),
    };

    public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long I64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public string Str()
    {
        var count = U16();
        if (count > RealtimeProtocol.MaxStringBytes)
        {
            throw new RealtimeProtocolException($"A string of {count} bytes is over the protocol's {RealtimeProtocol.MaxStringBytes}.");
        }
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(count));
        }
        catch (DecoderFallbackException)
        {
            throw new RealtimeProtocolException("A string is not UTF-8.");
        }
    }

    public byte[] Bytes() => Take(U16()).ToArray();

    public byte[]? OptionalBytes() => Bool() ? Bytes() : null;

    public Dictionary<string, PropertyValue> Props()
    {
        var count = U8();
        if (count > RealtimeProtocol.MaxProperties)
        {
            throw new RealtimeProtocolException($"{count} properties are over the protocol's {RealtimeProtocol.MaxProperties}.");
        }
        var properties = new Dictionary<string, PropertyValue>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var key = Str();
            var value = (PropertyType)U8() switch
            {
                PropertyType.Removed => PropertyValue.Removed,
                PropertyType.Bool => PropertyValue.Of(Bool()),
                PropertyType.Int => PropertyValue.Of(I32()),
                PropertyType.Long => PropertyValue.Of(I64()),
                PropertyType.String => PropertyValue.Of(Str()),
                var other => throw new RealtimeProtocolException($"{(byte)other} is no property type."),
            };
            if (!properties.TryAdd(key, value))
            {
                throw new RealtimeProtocolException($"The property \"{key}\" comes twice.");
            }
        }
        return properties;
    }

    /// <summary>Refuses a message with bytes left over, so that two readings of one message cannot differ.</summary>
    public readonly void End()
    {
        if (!AtEnd)
        {
            throw new RealtimeProtocolException($"{_message.Length - _position} bytes after the message's end.");
        }
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (_position + count > _message.Length)
        {
            throw new RealtimeProtocolException("The message ends early.");
        }
        var span = _message.Slice(_position, count);
        _position += count;
        return span;
    }
}
