using Quantum.Core;

namespace Quantum;

[Signal]
public partial interface ISignalEquipAttachment
{
    void EquipAttachment(Frame f, EntityHandle entityRef, AssetRefAttachmentSpec attachmentSpec);
}
