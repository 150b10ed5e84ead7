namespace Vallorin.Deterministic;

/// <summary>Leaves an event payload field out of the event's hash.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class HashIgnoreAttribute : Attribute;
