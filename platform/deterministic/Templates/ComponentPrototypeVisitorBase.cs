namespace Vallorin.Deterministic;

/// <summary>
/// A visitor over component prototypes with one <c>Visit</c> per prototype class: the framework's here, the
/// game's in its generated <c>ComponentPrototypeVisitor</c>. A visit not overridden falls back to
/// <see cref="VisitFallback"/>, which refuses the prototype.
/// </summary>
public abstract class ComponentPrototypeVisitorBase
{
    public virtual void Visit(EntityTransform_Prototype prototype) => VisitFallback(prototype);

    public virtual void Visit(PhysicsCollider3D_Prototype prototype) => VisitFallback(prototype);

    public virtual void Visit(CharacterController3D_Prototype prototype) => VisitFallback(prototype);

    public virtual void Visit(View_Prototype prototype) => VisitFallback(prototype);

    protected virtual void VisitFallback(ComponentPrototype prototype)
    {
        ArgumentNullException.ThrowIfNull(prototype);
        throw new NotSupportedException($"{GetType().Name} does not handle {prototype.GetType().Name}.");
    }
}
