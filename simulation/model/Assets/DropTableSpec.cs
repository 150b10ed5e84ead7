using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A drop table referred to by reward assets on the engine side.</summary>
public class DropTableSpec : AssetObject;
