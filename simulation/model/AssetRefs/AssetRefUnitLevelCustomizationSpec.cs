using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(UnitLevelCustomizationSpec), 9827)]
public partial struct AssetRefUnitLevelCustomizationSpec;
