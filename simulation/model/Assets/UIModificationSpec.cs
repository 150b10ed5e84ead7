using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>An interface modification in force while listed in UIModifications; the kind is the asset's type.</summary>
public class UIModificationSpec : AssetObject;
