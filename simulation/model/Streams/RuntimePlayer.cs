using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// One player's personal data: account, name, rating, loadout and looks. Each client sends it once when its match
/// starts; every participant keeps the latest one per player in the frame (Frame.UpdatePlayerData).
/// </summary>
public sealed class RuntimePlayer
{
    /// <summary>The encoded record must fit in this many bytes.</summary>
    public const int MaxByteCount = 8192;

    private const int GuidBits = 64;

    /// <summary>The player's backend account id.</summary>
    public string? BackendId;

    /// <summary>The player's loadout; slot index = array position.</summary>
    public AssetRefSlottableSpec[]? SlottableSpecs;

    public string? DisplayName;

    /// <summary>Shown to players only; it never enters frame state.</summary>
    public float Rating;

    public AssetRefProfilePicSpec ProfilePicSpecRef;

    public AssetRefWallPersonalizationSpec WallPersonalizationSpec;

    public AssetRefStatuePersonalizationSpec StatuePersonalizationSpec;

    public AssetRefVoicePersonalizationSpec VoicePersonalizationSpec;

    public AssetRefStatueAttachmentSpec[]? StatueAttachmentsSpecs;

    public AssetRefSkinSpec[]? SkinSpecs;

    /// <summary>Writes or reads the record, as <see cref="BitStream.Writing"/> says.</summary>
    public void Serialize(BitStream stream) => SerializeUserData(stream);

    public void SerializeUserData(BitStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Serialize(ref BackendId);
        stream.Serialize(ref DisplayName);
        stream.SerializeFloatBits(ref Rating);
        stream.Serialize(ref ProfilePicSpecRef);
        stream.Serialize(ref WallPersonalizationSpec);
        stream.Serialize(ref StatuePersonalizationSpec);
        stream.Serialize(ref VoicePersonalizationSpec);
        SerializeArray(stream, ref SlottableSpecs);
        SerializeArray(stream, ref StatueAttachmentsSpecs);
        SerializeArray(stream, ref SkinSpecs);
    }

    public static void SerializeArray(BitStream stream, ref AssetRefSlottableSpec[]? array)
        => BitStreamExtensions.SerializeArray(stream, ref array, GuidBits, BitStreamExtensions.Serialize);

    public static void SerializeArray(BitStream stream, ref AssetRefStatueAttachmentSpec[]? array)
        => BitStreamExtensions.SerializeArray(stream, ref array, GuidBits, BitStreamExtensions.Serialize);

    public static void SerializeArray(BitStream stream, ref AssetRefSkinSpec[]? array)
        => BitStreamExtensions.SerializeArray(stream, ref array, GuidBits, BitStreamExtensions.Serialize);

    /// <summary>The record's bytes as a client sends them; a record over <see cref="MaxByteCount"/> bytes is refused.</summary>
    public static byte[] ToByteArray(RuntimePlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var stream = new BitStream(MaxByteCount);
        player.Serialize(stream);
        if (stream.BytesUsed > MaxByteCount)
        {
            throw new InvalidOperationException($"The player record needs {stream.BytesUsed} bytes, more than the {MaxByteCount} it may take.");
        }
        return stream.ToArray();
    }

    /// <summary>A record read from the start of <paramref name="bytes"/>; what follows it is not read.</summary>
    public static RuntimePlayer FromByteArray(byte[] bytes) => FromByteArray(bytes, bytes?.Length ?? 0);

    /// <summary>
    /// A record read from the first <paramref name="length"/> bytes (at most <see cref="MaxByteCount"/> of them are
    /// looked at). Malformed data throws an <see cref="InvalidDataException"/>.
    /// </summary>
    public static RuntimePlayer FromByteArray(byte[] bytes, int length)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, bytes.Length);
        var player = new RuntimePlayer();
        player.Serialize(new BitStream(bytes, length < MaxByteCount ? length : MaxByteCount));
        return player;
    }
}
