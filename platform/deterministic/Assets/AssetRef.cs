/*
 * Wraps a GUID as a small value whose equality, hash code and text all come from that GUID alone.
 */
namespace Vallorin.Deterministic;

/// <summary>An untyped asset reference: the raw form typed references convert to and from.</summary>
public readonly struct AssetRef : IAssetRef, IEquatable<AssetRef>
{
    public readonly AssetGuid Id;

    public AssetRef(AssetGuid id) => Id = id;

    /// <summary>
    /// The interface asks for a property while the public Id is a field, so the property is
    /// implemented explicitly and forwards to it.
    /// </summary>
    AssetGuid IAssetRef.Id => Id;

    public bool IsValid => Id.IsValid;

    public bool Equals(AssetRef other) => Id == other.Id;

    public override bool Equals(object? obj) => obj is AssetRef other && Equals(other);

    public override int GetHashCode() => Id.GetHashCode();

    public override string ToString() => Id.ToString();

    public static bool operator ==(AssetRef left, AssetRef right) => left.Id == right.Id;

    public static bool operator !=(AssetRef left, AssetRef right) => left.Id != right.Id;
}
