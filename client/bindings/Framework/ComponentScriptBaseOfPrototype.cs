using Vallorin.Deterministic;

namespace Vallorin.Client.Bindings;

/// <summary>A script whose prototype names no entity: the template gets the script's prototype object itself.</summary>
public abstract class ComponentScriptBase<TPrototype> : ComponentScriptBase where TPrototype : ComponentPrototype, new()
{
    public TPrototype Prototype = new();

    public override Type PrototypeType => typeof(TPrototype);

    public override ComponentPrototype GetComponentPrototype(SceneEntityConverter converter) => Prototype;
}
