using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Armour or weapon research: equips the unit's upgrade attachments and scales a stat by a factor.</summary>
public class ArmorOrWeaponUpgradeResearchSpec : TagFilterResearchSpec
{
    public Fixed statValueIncrease;

    protected static void EquipAll(Frame f, EntityHandle unit, HeapList<AssetRefAttachmentSpec> attachments)
    {
        if (!f.Heap.TryResolve(attachments, out var list))
        {
            return;
        }
        var copy = new AssetRefAttachmentSpec[list.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = list[i];
        }
        foreach (var attachment in copy)
        {
            f.Signals.EquipAttachment(unit, attachment);
        }
    }
}
