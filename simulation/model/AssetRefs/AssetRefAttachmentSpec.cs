using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(AttachmentSpec), 2573)]
public partial struct AssetRefAttachmentSpec;
