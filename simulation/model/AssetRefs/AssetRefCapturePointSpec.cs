using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(CapturePointSpec), 3379)]
public partial struct AssetRefCapturePointSpec;
