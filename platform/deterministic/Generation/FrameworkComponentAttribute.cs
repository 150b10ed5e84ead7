namespace Vallorin.Deterministic;

/// <summary>
/// Marks one of the framework's own components, next to its <see cref="ComponentAttribute"/>: it takes the fixed
/// type id given here in every component table, before any game type. Internal, so only the framework declares such.
/// </summary>
[AttributeUsage(AttributeTargets.Struct, Inherited = false)]
internal sealed class FrameworkComponentAttribute(int id) : Attribute
{
    /// <summary>The fixed type id, 1 to <see cref="FrameworkComponents.Count"/>.</summary>
    public int Id { get; } = id;
}
