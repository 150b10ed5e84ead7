using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A place on a statue for decorations.</summary>
public class StatueAttachmentPoint : AssetObject;
