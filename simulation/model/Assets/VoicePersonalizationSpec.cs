using Quantum.Core;

namespace Quantum;

/// <summary>A voice choice.</summary>
public class VoicePersonalizationSpec : AssetObject;
