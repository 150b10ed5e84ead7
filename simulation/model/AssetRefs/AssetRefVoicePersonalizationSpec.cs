using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(VoicePersonalizationSpec), 10819)]
public partial struct AssetRefVoicePersonalizationSpec;
