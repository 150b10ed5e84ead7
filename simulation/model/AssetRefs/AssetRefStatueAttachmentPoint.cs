using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(StatueAttachmentPoint), 8587)]
public partial struct AssetRefStatueAttachmentPoint;
