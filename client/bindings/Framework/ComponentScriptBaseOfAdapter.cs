using Vallorin.Deterministic;

namespace Vallorin.Client.Bindings;

/// <summary>
/// A script whose prototype names other entities: it holds the engine-side adapter (references to engine objects)
/// and gives a new prototype, converted for the build, on every call.
/// </summary>
public abstract class ComponentScriptBase<TPrototype, TAdapter> : ComponentScriptBase
    where TPrototype : ComponentPrototype
    where TAdapter : PrototypeAdapterBase<TPrototype>, new()
{
    public TAdapter Prototype = new();

    public override Type PrototypeType => typeof(TPrototype);

    public override ComponentPrototype GetComponentPrototype(SceneEntityConverter converter) => Prototype.Convert(converter);
}
