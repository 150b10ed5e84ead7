namespace Vallorin.Deterministic;

/// <summary>
/// Declares a typed asset reference <c>AssetRef&lt;Name&gt;</c>: an empty <c>partial struct</c> that the
/// generator completes with its 64-bit GUID <c>Id</c>, equality, hash, serializer, text and lookup.
/// </summary>
[AttributeUsage(AttributeTargets.Struct, Inherited = false)]
public sealed class AssetRefAttribute(Type assetType, int seed) : Attribute
{
    /// <summary>The asset class the reference names.</summary>
    public Type AssetType { get; } = assetType;

    /// <summary>Hash seed: hash = seed + (low 32 bits of the GUID XOR high 32 bits).</summary>
    public int Seed { get; } = seed;
}
