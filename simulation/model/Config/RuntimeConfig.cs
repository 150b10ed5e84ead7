using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// What a match is: seed, map, configuration, who plays on which side, game type and level. Built once before the
/// session starts; every participant, replay and late joiner reads the same bytes.
/// </summary>
public sealed class RuntimeConfig
{
    /// <summary>The encoded record must fit in this many bytes.</summary>
    public const int MaxByteCount = 1024;

    private const int MinStringBits = 1;

    /// <summary>Seed of the frame's random generator.</summary>
    public int Seed;

    public AssetRefBattleMap Map;

    public AssetRefSimulationConfig SimulationConfig;

    /// <summary>Which player id plays on which side.</summary>
    public PlayerSides PlayerSides = new();

    public AssetRefGameTypeSpec AssetRefGameTypeSpec;

    public bool SkipStartOfGameCountdown;

    public string? ClientVersion;

    public bool IsRanked;

    /// <summary>The realtime room of the match.</summary>
    public string? RoomName;

    /// <summary>Players do not bring their own loadouts.</summary>
    public bool DisableUserCustomLoadout;

    /// <summary>The scripted level, or the empty reference.</summary>
    public AssetRefLevelSpec AssetRefLevelSpec;

    /// <summary>The campaign general chosen, or the empty reference.</summary>
    public AssetRefCampaignGeneralSpec AssetRefCampaignGeneralSpec;

    /// <summary>Computer difficulty.</summary>
    public Difficulty Difficulty;

    /// <summary>Writes or reads the record, as <see cref="BitStream.Writing"/> says.</summary>
    public void Serialize(BitStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Serialize(ref Seed);
        Map = new AssetRefBattleMap(BitStreamExtensions.Guid(stream, Map.Id));
        SimulationConfig = new AssetRefSimulationConfig(BitStreamExtensions.Guid(stream, SimulationConfig.Id));
        SerializeUserData(stream);
    }

    // The stream order differs from the declaration order once: DisableUserCustomLoadout comes after the level fields.
    public void SerializeUserData(BitStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        PlayerSides ??= new PlayerSides();
        SerializeArray(stream, ref PlayerSides.LeftSide);
        SerializeArray(stream, ref PlayerSides.RightSide);
        stream.Serialize(ref AssetRefGameTypeSpec);
        stream.Serialize(ref SkipStartOfGameCountdown);
        stream.Serialize(ref ClientVersion);
        stream.Serialize(ref IsRanked);
        stream.Serialize(ref RoomName);
        stream.Serialize(ref AssetRefLevelSpec);
        stream.Serialize(ref AssetRefCampaignGeneralSpec);
        stream.Serialize(ref DisableUserCustomLoadout);
        var difficulty = (int)Difficulty;
        stream.Serialize(ref difficulty);
        Difficulty = (Difficulty)difficulty;
    }

    /// <summary>The count, then each player id; a null array writes as empty and reads back empty.</summary>
    public static void SerializeArray(BitStream stream, ref string[] array)
    {
        string[]? items = array;
        BitStreamExtensions.SerializeArray(stream, ref items, MinStringBits, SerializeId);
        array = items ?? [];
    }

    /// <summary>The record's bytes; a record over <see cref="MaxByteCount"/> bytes is refused.</summary>
    public static byte[] ToByteArray(RuntimeConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var stream = new BitStream(MaxByteCount);
        config.Serialize(stream);
        if (stream.BytesUsed > MaxByteCount)
        {
            throw new InvalidOperationException($"The runtime configuration needs {stream.BytesUsed} bytes, more than the {MaxByteCount} it may take.");
        }
        return stream.ToArray();
    }

    /// <summary>A record read from <paramref name="bytes"/>; malformed data throws an <see cref="InvalidDataException"/>.</summary>
    public static RuntimeConfig FromByteArray(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var config = new RuntimeConfig();
        config.Serialize(new BitStream(bytes, bytes.Length < MaxByteCount ? bytes.Length : MaxByteCount));
        return config;
    }

    // A player id is never null; one that arrives as null reads as empty.
    private static void SerializeId(BitStream stream, ref string id)
    {
        string? value = id;
        stream.Serialize(ref value);
        id = value ?? "";
    }
}
