using Vallorin.Deterministic;
using Vallorin.Engine;

namespace Vallorin.Client.Bindings;

/// <summary>
/// An engine component that authors one simulation component of an <see cref="EntityTemplateObject"/>: it holds the
/// component's prototype in authoring form and gives the prototype when the template is built.
/// </summary>
public abstract class ComponentScriptBase : Behaviour
{
    /// <summary>The class-name prefix of every script (<c>EntityComponentHealth</c> authors <c>Health</c>).</summary>
    public const string ClassNamePrefix = "EntityComponent";

    /// <summary>The component prototype class this script authors, which pairs it with its component.</summary>
    public abstract Type PrototypeType { get; }

    /// <summary>Brings authoring data up to date after a change; nothing to do for the generated scripts.</summary>
    public virtual void Refresh()
    {
    }

    /// <summary>The component prototype for a template built with <paramref name="converter"/>.</summary>
    public abstract ComponentPrototype GetComponentPrototype(SceneEntityConverter converter);
}
