namespace Vallorin.Simulation;

/// <summary>A game type without additions of its own.</summary>
public sealed class StandardTypeSpec : GameTypeSpec;
