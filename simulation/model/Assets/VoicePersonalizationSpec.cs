using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A voice choice.</summary>
public class VoicePersonalizationSpec : AssetObject;
