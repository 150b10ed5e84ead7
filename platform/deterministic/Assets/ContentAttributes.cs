namespace Vallorin.Deterministic;

/// <summary>
/// An asset reference that content must not leave empty: the code that reads it has no answer for none. A file that
/// leaves it empty (or out) is refused at load, naming the file and the field. On a component's field it holds for the
/// field of the component's prototype.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class RequiredAttribute : Attribute;

/// <summary>
/// A reference to an entity template whose user reads the given components of the entity it creates, without a check:
/// a template that lacks one is refused when the catalog is built, naming the file and the field that references it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class TemplateHoldsAttribute(params Type[] components) : Attribute
{
    public IReadOnlyList<Type> Components { get; } = components;
}

/// <summary>A template reference read from content with the components its user needs the template to hold.</summary>
public sealed record TemplateNeed(string FilePath, string Field, AssetGuid Target, IReadOnlyList<Type> Components);
