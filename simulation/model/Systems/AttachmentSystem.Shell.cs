using Quantum.Core;

namespace Quantum.Systems;

// Empty members so the list runs before the rules that fill them exist; removed when they arrive.
public sealed unsafe partial class AttachmentSystem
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
