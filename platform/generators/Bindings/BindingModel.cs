using Vallorin.Generators.Model;

namespace Vallorin.Generators.Bindings;

/// <summary>Everything the engine-side bindings of one client assembly are generated from; compared by value.</summary>
internal sealed record BindingModel(
    string Namespace,
    EquatableArray<WrapperInfo> Wrappers,
    EquatableArray<ScriptInfo> Scripts,
    EquatableArray<AdapterInfo> Adapters)
{
    public bool IsEmpty => Wrappers.Count == 0 && Scripts.Count == 0;
}

/// <summary>A simulation asset type and the place of its wrapper in the wrapper tree.</summary>
/// <param name="BaseAssetName">Simple name of the asset base type that has a wrapper; null for the framework base.</param>
/// <param name="BaseIsConcrete">Whether a base wrapper up the chain (the direct one or past abstract ones) declares a <c>Settings</c>.</param>
internal sealed record WrapperInfo(string AssetName, string AssetType, string? BaseAssetName, bool IsAbstract, bool BaseIsConcrete);

/// <summary>A component and the prototype (or adapter, when the prototype names entities) its script holds.</summary>
internal sealed record ScriptInfo(string ComponentName, string PrototypeType, string? AdapterName);

/// <summary>A prototype class that names entities, directly or in nested prototypes.</summary>
internal sealed record AdapterInfo(string Name, string PrototypeType, EquatableArray<AdapterField> Fields);

internal enum AdapterFieldKind
{
    Copy,
    Entity,
    EntityArray,
    Adapter,
    AdapterArray,
}

/// <param name="Type">The field's type for copies; the adapter's simple name for adapters.</param>
/// <param name="Initializer">Initial value of the adapter field, or null for the type's default.</param>
internal sealed record AdapterField(string Name, AdapterFieldKind Kind, string Type, string? Initializer);
