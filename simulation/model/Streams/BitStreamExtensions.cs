using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The game's typed asset references on a bit stream: each is its 64-bit GUID, low 32 bits first, written or read
/// as <see cref="BitStream.Writing"/> says. The overloads differ only in the reference type.
/// </summary>
public static class BitStreamExtensions
{
    public static void Serialize(this BitStream stream, ref AssetRefCampaignGeneralSpec reference) => reference = new(Guid(stream, reference.Id));

    public static void Serialize(this BitStream stream, ref AssetRefEmoteSpec reference) => reference = new(Guid(stream, reference.Id));

    public static void Serialize(this BitStream stream, ref AssetRefGameTypeSpec reference) => reference = new(Guid(stream, reference.Id));

    public static void Serialize(this BitStream stream, ref AssetRefLevelSpec reference) => reference = new(Guid(stream, reference.Id));

    public static void Serialize(this BitStream stream, ref AssetRefProfilePicSpec reference) => reference = new(Guid(stream, reference.Id));

    public static void Serialize(this BitStream stream, ref AssetRefSkinSpec reference) => reference = new(Guid(stream, reference.Id));

    public static void Serialize(this BitStream stream, ref AssetRefSlottableSpec reference) => reference = new(Guid(stream, reference.Id));

    public static void Serialize(this BitStream stream, ref AssetRefStatueAttachmentSpec reference) => reference = new(Guid(stream, reference.Id));

    public static void Serialize(this BitStream stream, ref AssetRefStatuePersonalizationSpec reference) => reference = new(Guid(stream, reference.Id));

    public static void Serialize(this BitStream stream, ref AssetRefVoicePersonalizationSpec reference) => reference = new(Guid(stream, reference.Id));

    public static void Serialize(this BitStream stream, ref AssetRefWallPersonalizationSpec reference) => reference = new(Guid(stream, reference.Id));

    /// <summary>Writes <paramref name="guid"/> and returns it, or returns the GUID read.</summary>
    internal static AssetGuid Guid(BitStream stream, AssetGuid guid)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.Writing)
        {
            stream.WriteLong(guid.Value);
            return guid;
        }
        return new AssetGuid(stream.ReadLong());
    }

    /// <summary>
    /// A 32-bit count (a null array writes 0), then each element. The count read is refused when its elements could
    /// not fit in the bits left, so a forged count never sizes an allocation; a null array comes back empty.
    /// </summary>
    internal static void SerializeArray<T>(BitStream stream, ref T[]? array, int minBitsEach, SerializeElement<T> element)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.SerializeArray(ref array, minBitsEach, element);
    }
}
