using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[AssetRef(typeof(StatueAttachmentPoint), 8587)]
public partial struct AssetRefStatueAttachmentPoint;
