using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A statue decoration.</summary>
public class StatueAttachmentSpec : AssetObject
{
    /// <summary>Where on the statue it goes.</summary>
    public AssetRefStatueAttachmentPoint AttachmentPoint;
}
