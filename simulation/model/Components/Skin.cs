using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Attachment lists of a unit skin per level.</summary>
[Component]
public partial struct Skin
{
    /// <summary>Level shown when the unit appears (0 to 3).</summary>
    public int StartingLevelOverride;

    /// <summary>Attachments of level 1.</summary>
    public HeapList<AssetRefAttachmentSpec> Level1;

    /// <summary>Attachments of level 2.</summary>
    public HeapList<AssetRefAttachmentSpec> Level2;

    /// <summary>Attachments of level 3.</summary>
    public HeapList<AssetRefAttachmentSpec> Level3;

    /// <summary>Attachments of level 4.</summary>
    public HeapList<AssetRefAttachmentSpec> Level4;

    /// <summary>The attachment list of the level the unit appears with; a level outside 0 to 3 gives the first.</summary>
    public readonly HeapList<AssetRefAttachmentSpec> GetDefaultSkinLevel()
        => GetDefaultSkinLevel(StartingLevelOverride, Level1, Level2, Level3, Level4);

    public static HeapList<AssetRefAttachmentSpec> GetDefaultSkinLevel(
        int level,
        HeapList<AssetRefAttachmentSpec> level1,
        HeapList<AssetRefAttachmentSpec> level2,
        HeapList<AssetRefAttachmentSpec> level3,
        HeapList<AssetRefAttachmentSpec> level4)
        => level switch
        {
            1 => level2,
            2 => level3,
            3 => level4,
            _ => level1,
        };
}
