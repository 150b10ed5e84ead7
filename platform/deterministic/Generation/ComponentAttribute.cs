namespace Vallorin.Deterministic;

/// <summary>
/// Declares a component: an unmanaged <c>partial struct</c> whose public instance fields, in declaration
/// order, are its layout and serialization order. The generator completes it with its serializer, hash,
/// pointer clearing, removal hook, prototype class and registration.
/// </summary>
[AttributeUsage(AttributeTargets.Struct, Inherited = false)]
public sealed class ComponentAttribute : Attribute
{
    /// <summary>At most one per frame, reached through the frame's singleton access.</summary>
    public bool Singleton { get; set; }

    /// <summary>Hash seed; when left 0 the generator derives a fixed one from the type name.</summary>
    public int Seed { get; set; }

    /// <summary>
    /// When set, the type id comes right after that component's instead of at the type's own name. A component
    /// renamed after matches were recorded keeps its old place this way, so snapshots, replays and checksums stay
    /// the same.
    /// </summary>
    public string? OrderAfter { get; set; }
}
