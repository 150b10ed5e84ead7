using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(UnitLevelCustomizationSpec), 9827)]
public partial struct AssetRefUnitLevelCustomizationSpec;
