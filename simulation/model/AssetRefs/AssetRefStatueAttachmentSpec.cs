using Quantum.Core;

namespace Quantum;

[AssetRef(typeof(StatueAttachmentSpec), 8711)]
public partial struct AssetRefStatueAttachmentSpec;
