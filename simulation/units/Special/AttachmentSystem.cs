/*
 * Keeps the list of attachments a unit wears in the frame's heap, with the handle in its
 * Attachments component. Adding a Skin equips its whole default level, while EquipSkinLevel equips
 * one slot's attachment from a chosen level. Both raise the EquipAttachment signal for each piece,
 * and that handler appends to the list and tells the view. Entries are only added here, so
 * equipping the same piece twice stores it twice.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Records the attachments a unit wears, so every participant draws the same look, and its skin levels.</summary>
public sealed unsafe class AttachmentSystem : SystemSignalsOnly<Frame>,
    ISignalOnComponentAdded<Skin>,
    ISignalEquipAttachment,
    ISignalEquipSkinLevel
{
    private const int ListCapacity = 8;

    /// <summary>The attachment list of skin level 1 to 4; any other level is refused and gives no list.</summary>
    public static HeapList<AssetRefAttachmentSpec> GetLevel(in Skin skin, int level)
    {
        switch (level)
        {
            case 1: return skin.Level1;
            case 2: return skin.Level2;
            case 3: return skin.Level3;
            case 4: return skin.Level4;
            default:
                Log.Error($"Invalid skin level: {level}");
                return default;
        }
    }

    public void OnAdded(FrameBase frame, EntityHandle entity, Skin* component)
    {
        // An empty level 1 handle means nothing is equipped, whatever the default level is.
        if (component->Level1.IsNone || frame is not Frame f)
        {
            return;
        }
        EquipAll(f, entity, component->GetDefaultSkinLevel());
    }

    public void EquipAttachment(Frame f, EntityHandle entityRef, AssetRefAttachmentSpec attachmentSpec)
    {
        if (!f.Exists(entityRef))
        {
            return;
        }
        var attachments = f.TryGet<Attachments>(entityRef, out var worn) ? worn : default;
        // The list is allocated with the first attachment, which also covers a unit that has no
        // Attachments component yet.
        if (attachments.AttachmentSpecRefs.IsNone)
        {
            attachments.AttachmentSpecRefs = f.Heap.AllocateList<AssetRefAttachmentSpec>(ListCapacity);
        }
        f.Heap.Resolve(attachments.AttachmentSpecRefs).Add(attachmentSpec);
        // The component was edited as a local copy; without this write a newly allocated list
        // would be lost to the unit.
        f.Set(entityRef, attachments);
        f.Events.OnAttachmentChanged(entityRef);
    }

    public void EquipSkinLevel(Frame f, EntityHandle entityRef, AssetRefSkinSlotSpec assetRefSkinSlot, int level)
    {
        if (!f.TryGet<Skin>(entityRef, out var skin) || !f.Heap.TryResolve(GetLevel(skin, level), out var list))
        {
            return;
        }
        var slotName = f.FindAsset<SkinSlotSpec>(assetRefSkinSlot.Id)?.SlotName;
        foreach (var attachment in list)
        {
            // The null test matters: string.Equals treats two nulls as equal, so an unknown slot
            // would otherwise match an attachment whose asset is missing.
            if (slotName is not null && string.Equals(f.FindAsset<AttachmentSpec>(attachment.Id)?.Slot, slotName, StringComparison.Ordinal))
            {
                f.Signals.EquipAttachment(entityRef, attachment);
                // Only the first match in the list is equipped. Leaving at once also means the
                // list is not walked further after equipping, so no copy is needed as in EquipAll.
                return;
            }
        }
    }

    private static void EquipAll(Frame f, EntityHandle entity, HeapList<AssetRefAttachmentSpec> level)
    {
        if (!f.Heap.TryResolve(level, out var list))
        {
            return;
        }
        // Copied first: equipping may grow lists in the heap while this one is walked.
        var attachments = new AssetRefAttachmentSpec[list.Count];
        for (var i = 0; i < attachments.Length; i++)
        {
            attachments[i] = list[i];
        }
        foreach (var attachment in attachments)
        {
            f.Signals.EquipAttachment(entity, attachment);
        }
    }
}
