using Vallorin.Deterministic;

namespace Vallorin.Client.Bindings;

/// <summary>One row of the wrapper table: a simulation asset type, its wrapper, and how to wrap a loaded asset.</summary>
/// <param name="Create">Null for the wrapper of an abstract asset type, which exists only through its derived wrappers.</param>
public sealed record WrapperBinding(Type AssetType, Type WrapperType, Func<AssetObject, AssetWrapperBase>? Create)
{
    public bool IsAbstract => Create is null;
}
