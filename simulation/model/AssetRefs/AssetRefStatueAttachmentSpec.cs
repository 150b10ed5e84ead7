using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(StatueAttachmentSpec), 8711)]
public partial struct AssetRefStatueAttachmentSpec;
