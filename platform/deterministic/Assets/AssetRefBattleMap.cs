using System.Globalization;
using System.Runtime.InteropServices;

namespace Vallorin.Deterministic;

/// <summary>A reference to a map by GUID; the same shape as the generated typed references.</summary>
[StructLayout(LayoutKind.Sequential, Size = SIZE)]
public readonly unsafe struct AssetRefBattleMap : IEquatable<AssetRefBattleMap>, IAssetRef<BattleMap>
{
    public const int SIZE = 8;

    /// <summary>The seed of the hash: seed + (low 32 bits of the GUID XOR high 32 bits).</summary>
    public const int HashSeed = 62;

    /// <summary>The GUID of the asset; 0 is the empty reference.</summary>
    public readonly AssetGuid Id;

    public AssetRefBattleMap(AssetGuid id) => Id = id;

    AssetGuid IAssetRef.Id => Id;

    public bool IsValid => Id.IsValid;

    /// <summary>The reference to an asset; a missing asset gives the empty reference.</summary>
    public static implicit operator AssetRefBattleMap(BattleMap? asset) => asset is null ? default : new(asset.Guid);

    public static implicit operator AssetRef(AssetRefBattleMap reference) => new(reference.Id);

    public static implicit operator AssetRef<BattleMap>(AssetRefBattleMap reference) => new(reference.Id);

    public static implicit operator AssetRefBattleMap(AssetRef<BattleMap> reference) => new(reference.Id);

    public bool Equals(AssetRefBattleMap other) => Id == other.Id;

    public override bool Equals(object? obj) => obj is AssetRefBattleMap other && Equals(other);

    public override int GetHashCode() => unchecked(HashSeed + ((int)Id.Value ^ (int)(Id.Value >> 32)));

    public override string ToString() => "Id: [" + Id.Value.ToString("X16", CultureInfo.InvariantCulture) + "]";

    public static bool operator ==(AssetRefBattleMap a, AssetRefBattleMap b) => a.Id == b.Id;

    public static bool operator !=(AssetRefBattleMap a, AssetRefBattleMap b) => a.Id != b.Id;

    /// <summary>The GUID as one 64-bit value, in both directions.</summary>
    public static void Serialize(void* ptr, FrameSerializer serializer)
    {
        var reference = (AssetRefBattleMap*)ptr;
        var id = reference->Id;
        serializer.Serialize(ref id);
        *reference = new AssetRefBattleMap(id);
    }
}
