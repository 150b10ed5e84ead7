using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Visual attachments equipped on a unit; the client draws them.</summary>
[Component]
public partial struct Attachments
{
    /// <summary>The attachments equipped.</summary>
    public HeapList<AssetRefAttachmentSpec> AttachmentSpecRefs;
}
