using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(CapturePointSpec), 3379)]
public partial struct AssetRefCapturePointSpec;
