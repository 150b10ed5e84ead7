namespace Vallorin.Client.Bindings;

/// <summary>One row of the script table: a component, the prototype its script authors, and the script class.</summary>
public sealed record ScriptBinding(string ComponentName, Type PrototypeType, Type ScriptType, bool HoldsAdapter);
