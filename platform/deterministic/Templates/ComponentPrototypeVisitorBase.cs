namespace Vallorin.Deterministic;

/// <summary>
/// A visitor over component prototypes with one <c>Visit</c> per prototype class: the framework's generated into
/// this class, the game's into its generated <c>ComponentPrototypeVisitor</c>. A visit not overridden falls back to
/// <see cref="VisitFallback"/>, which refuses the prototype.
/// </summary>
public abstract partial class ComponentPrototypeVisitorBase
{
    protected virtual void VisitFallback(ComponentPrototype prototype)
    {
        ArgumentNullException.ThrowIfNull(prototype);
        throw new NotSupportedException($"{GetType().Name} does not handle {prototype.GetType().Name}.");
    }
}
