using Vallorin.Deterministic;

namespace Vallorin.Client.Bindings;

/// <summary>A voice the player can choose: the audio event path of each army command's line.</summary>
public partial class VoicePersonalizationSpecAsset
{
    public string garrison = "";
    public string defend = "";
    public string attack = "";
    public string minerGarrison = "";
    public string minerDefend = "";
    public string minerAttack = "";
    public string forward = "";
    public string backward = "";
    public string hold = "";

    /// <summary>The voice of <paramref name="guid"/>: the content registry's, or null.</summary>
    public static VoicePersonalizationSpecAsset? Find(AssetGuid guid) => EngineAssetRegistry.Current?.FindWrapper<VoicePersonalizationSpecAsset>(guid);
}
