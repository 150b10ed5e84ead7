using Vallorin.Armies;
using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Client.Bindings;

public partial class SlottableSpecAsset
{
    /// <summary>The card's picture in slot bars, card lists and loadouts; none draws the card's kind (<see cref="CardIcons"/>).</summary>
    public Sprite? icon;

    /// <summary>The feature picture of the card's info panels.</summary>
    public RemoteAssetReference<Sprite> featureSprite = new();

    /// <summary>An animated feature shown instead of <see cref="featureSprite"/> when its reference is valid.</summary>
    public RemoteAssetReference<GameObject> featurePrefab = new();

    /// <summary>Scale of the unit in menu previews.</summary>
    public float unitMenuPreviewScalingModifier = 1;

    /// <summary>The sound event of the card's spoken lore; empty for none.</summary>
    public string loreSoundEvent = "";

    /// <summary>Further assets to preload with the card.</summary>
    public List<AssetGuid> dependencies = [];

    private IAssetResolver Assets => new RegistryAssets();

    public SlotType SlotType(SimulationConfig config) => CardFacts.SlotTypeOf(Card, Assets, config);

    public SlotType SlotType(SimulationConfigAsset config) => SlotType(ConfigOf(config));

    public int TagValue(SimulationConfigAsset config) => CardOrder.TagValue(Card, Assets, ConfigOf(config));

    public int SortValue(SimulationConfigAsset config) => CardOrder.SortValue(Card, Assets, ConfigOf(config));

    public bool ShouldBeRevealed() => CardFacts.ShouldBeRevealed(Card, Assets);

    public bool IsUpgrade() => CardFacts.IsUpgrade(Card);

    /// <summary>The authored icon, or the one drawn for the card's kind.</summary>
    public Sprite Icon(SimulationConfig config) => icon ?? CardIcons.For(Card, Assets, config);

    private SlottableSpec Card => Settings ?? throw new InvalidOperationException($"The card asset '{name}' has no settings.");

    private static SimulationConfig ConfigOf(SimulationConfigAsset config)
    {
        ArgumentNullException.ThrowIfNull(config);
        return config.Settings ?? throw new InvalidOperationException($"The configuration asset '{config.name}' has no settings.");
    }

    // Tags and tag sets are found through the current engine's registry, where the card itself was found.
    private sealed class RegistryAssets : IAssetResolver
    {
        public AssetObject? FindAsset(AssetGuid guid) => EngineAssetRegistry.Current?.FindWrapper<AssetWrapperBase>(guid)?.AssetObject;
    }
}
