using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Personalization;

/// <summary>
/// The local player's looks. The least the match needs: every selection starts at its default (the empty reference,
/// which the simulation answers with the configuration's own look) and the lists start empty.
/// </summary>
public sealed class PersonalizationData : DataAsset
{
    public AssetRefProfilePicSpec AssetRefProfilePicSpec;
    public AssetRefWallPersonalizationSpec AssetRefWallPersonalizationSpec;
    public AssetRefStatuePersonalizationSpec AssetRefStatuePersonalizationSpec;
    public AssetRefVoicePersonalizationSpec AssetRefVoicePersonalizationSpec;
    public readonly List<AssetRefStatueAttachmentSpec> AssetRefStatueAttachmentSpecs = [];
    public readonly List<AssetRefSkinSpec> AssetRefSkinSpecs = [];
}
