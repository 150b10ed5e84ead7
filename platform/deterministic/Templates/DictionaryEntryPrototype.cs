namespace Vallorin.Deterministic;

/// <summary>Base of the generated key and value pairs from which a prototype builds a heap dictionary.</summary>
public abstract class DictionaryEntryPrototype;
