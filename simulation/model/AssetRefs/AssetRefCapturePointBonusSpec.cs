using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(CapturePointBonusSpec), 3317)]
public partial struct AssetRefCapturePointBonusSpec;
