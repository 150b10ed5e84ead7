namespace Vallorin.Deterministic;

/// <summary>Base of the generated prototypes of data records (held by value-like instances in their owner).</summary>
public abstract class RecordPrototype;
