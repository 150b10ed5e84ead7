using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One bit per player slot.</summary>
[BitSet(6, Seed = 4001)]
public partial struct BitSet6;

/// <summary>One bit per simulation system.</summary>
[BitSet(1024, Seed = 4003)]
public partial struct BitSet1024;
