namespace Vallorin.Deterministic;

/// <summary>
/// Marks a component's collection field as owned: the removal hook frees the collection (other collection
/// handles are only cleared, because other state may still borrow them).
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class OwnedAttribute : Attribute;
