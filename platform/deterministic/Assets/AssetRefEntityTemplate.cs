using System.Globalization;
using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>A reference to an entity template by GUID; the same shape as the generated typed references.</summary>
[StructLayout(LayoutKind.Sequential, Size = SIZE)]
public readonly unsafe struct AssetRefEntityTemplate : IEquatable<AssetRefEntityTemplate>, IAssetRef<EntityTemplate>
{
    public const int SIZE = 8;

    /// <summary>The seed of the hash: seed + (low 32 bits of the GUID XOR high 32 bits).</summary>
    public const int HashSeed = 93;

    /// <summary>The GUID of the asset; 0 is the empty reference.</summary>
    public readonly AssetGuid Id;

    public AssetRefEntityTemplate(AssetGuid id) => Id = id;

    AssetGuid IAssetRef.Id => Id;

    public bool IsValid => Id.IsValid;

    /// <summary>The reference to an asset; a missing asset gives the empty reference.</summary>
    public static implicit operator AssetRefEntityTemplate(EntityTemplate? asset) => asset is null ? default : new(asset.Guid);

    public static implicit operator AssetRef(AssetRefEntityTemplate reference) => new(reference.Id);

    public static implicit operator AssetRef<EntityTemplate>(AssetRefEntityTemplate reference) => new(reference.Id);

    public static implicit operator AssetRefEntityTemplate(AssetRef<EntityTemplate> reference) => new(reference.Id);

    public bool Equals(AssetRefEntityTemplate other) => Id == other.Id;

    public override bool Equals(object? obj) => obj is AssetRefEntityTemplate other && Equals(other);

    public override int GetHashCode() => unchecked(HashSeed + ((int)Id.Value ^ (int)(Id.Value >> 32)));

    public override string ToString() => "Id: [" + Id.Value.ToString("X16", CultureInfo.InvariantCulture) + "]";

    public static bool operator ==(AssetRefEntityTemplate a, AssetRefEntityTemplate b) => a.Id == b.Id;

    public static bool operator !=(AssetRefEntityTemplate a, AssetRefEntityTemplate b) => a.Id != b.Id;

    /// <summary>The GUID as one 64-bit value, in both directions.</summary>
    public static void Serialize(void* ptr, FrameSerializer serializer)
    {
        var reference = (AssetRefEntityTemplate*)ptr;
        var id = reference->Id;
        serializer.Serialize(ref id);
        *reference = new AssetRefEntityTemplate(id);
    }
}
