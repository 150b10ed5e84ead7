using Vallorin.Engine;

namespace Vallorin.Client.Bindings;

/// <summary>
/// The engine data asset that carries one simulation asset (its <c>Settings</c>) with any engine-only data beside it.
/// The asset catalog gets the asset from <see cref="AssetObject"/>; the client goes back from an asset to its wrapper
/// through the generated <c>GetEngineAsset</c> lookups.
/// </summary>
public abstract class AssetWrapperBase : DataAsset
{
    /// <summary>The simulation asset this wrapper carries (the same object, never a copy), or null while it has none.</summary>
    public abstract Vallorin.Deterministic.AssetObject? AssetObject { get; }

    /// <summary>The engine's reset hook of a data asset; wrappers give themselves default settings here.</summary>
    public virtual void Reset()
    {
    }
}
