using Quantum.Core;

namespace Quantum.Systems;

public sealed unsafe class AttachmentSystem : SystemSignalsOnly<Frame>,
    ISignalOnComponentAdded<Skin>,
    ISignalEquipAttachment,
    ISignalEquipSkinLevel
{
    public void OnAdded(FrameBase frame, EntityHandle entity, Skin* component)
    {
    }

    public void EquipAttachment(Frame f, EntityHandle entityRef, AssetRefAttachmentSpec attachmentSpec)
    {
    }

    public void EquipSkinLevel(Frame f, EntityHandle entityRef, AssetRefSkinSlotSpec assetRefSkinSlot, int level)
    {
    }
}
