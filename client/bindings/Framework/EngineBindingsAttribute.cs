namespace Vallorin.Client.Bindings;

/// <summary>
/// Names, by one type of each, the assemblies whose asset types and component prototypes get engine-side bindings
/// (wrappers, lookups, component scripts and adapters), generated into this namespace.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
internal sealed class EngineBindingsAttribute(params Type[] assemblies) : Attribute
{
    public IReadOnlyList<Type> Assemblies { get; } = assemblies;
}
