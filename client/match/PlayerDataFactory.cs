using Vallorin.Armies;
using Vallorin.Online;
using Vallorin.Personalization;
using Vallorin.Simulation;

namespace Vallorin.Match;

/// <summary>Builds the player record a client sends into its match.</summary>
public static class PlayerDataFactory
{
    /// <summary>
    /// The record of the logged-in player; the cards are those of the selected army at the time of the call, repaired
    /// first, so the standard armies sent online are held to the rules as the own ones are.
    /// </summary>
    public static RuntimePlayer CreatePlayerData(PersonalizationData? personalizationData, LoggedInPlayerBackendInfo? backendInfo, ArmiesData? armiesData)
    {
        armiesData?.RepairSelectedArmy();
        return Record(personalizationData, backendInfo, armiesData);
    }

    private static RuntimePlayer Record(PersonalizationData? personalizationData, LoggedInPlayerBackendInfo? backendInfo, ArmiesData? armiesData) => new()
    {
        DisplayName = backendInfo?.displayName.Value,
        BackendId = backendInfo?.id.Value,
        ProfilePicSpecRef = personalizationData?.AssetRefProfilePicSpec ?? default,
        WallPersonalizationSpec = personalizationData?.AssetRefWallPersonalizationSpec ?? default,
        StatuePersonalizationSpec = personalizationData?.AssetRefStatuePersonalizationSpec ?? default,
        VoicePersonalizationSpec = personalizationData?.AssetRefVoicePersonalizationSpec ?? default,
        SlottableSpecs = armiesData is null ? [] : [.. armiesData.SelectedArmy.loadout.Slottables],
        StatueAttachmentsSpecs = personalizationData is null ? [] : [.. personalizationData.AssetRefStatueAttachmentSpecs],
        SkinSpecs = personalizationData is null ? [] : [.. personalizationData.AssetRefSkinSpecs],
        Rating = backendInfo?.elo?.Value ?? 0,
    };
}
