using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On a unit template: attachments that the armour upgrade equips when it completes, all of them in list order.</summary>
[Component]
public partial struct ArmorUpgrade
{
    /// <summary>The attachments (owned).</summary>
    [Owned] public HeapList<AssetRefAttachmentSpec> AttachmentSpec;
}
