using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(AttachmentSpec), 2573)]
public partial struct AssetRefAttachmentSpec;
