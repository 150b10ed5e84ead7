using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A sound that the simulation names in events; the client plays it.</summary>
public class SFXSpec : AssetObject;
