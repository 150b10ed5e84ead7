namespace Vallorin.Deterministic;

/// <summary>
/// Declares a data record embedded in components, records, collections, signals or events: an unmanaged
/// <c>partial struct</c> that gets the same serializer and hash rules as a component.
/// </summary>
[AttributeUsage(AttributeTargets.Struct, Inherited = false)]
public sealed class RecordAttribute : Attribute
{
    /// <summary>Hash seed; when left 0 the generator derives a fixed one from the type name.</summary>
    public int Seed { get; set; }
}
