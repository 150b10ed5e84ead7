using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(CapturePointBonusSpec), 3317)]
public partial struct AssetRefCapturePointBonusSpec;
