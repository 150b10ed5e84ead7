using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(VoicePersonalizationSpec), 10819)]
public partial struct AssetRefVoicePersonalizationSpec;
