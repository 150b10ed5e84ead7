using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Armies;

/// <summary>One army: its name and its loadout of cards, stored under the army's name.</summary>
public sealed class ArmyData
{
    public string name = "Army";
    public LoadoutData loadout;

    public ArmyData() => loadout = new LoadoutData(name);

    public ArmyData(string name)
    {
        this.name = name;
        loadout = new LoadoutData(name);
    }
}

/// <summary>
/// The loadout rules of the player's armies (<see cref="LoadoutRules.Standard"/> once the content is known) and the
/// cards a new army starts with. <see cref="Verify"/> gives the verdict the player is shown; <see cref="Repair"/>
/// mends a loadout in place, storing every change, and fills at random with the engine's generator.
/// </summary>
public sealed class LoadoutValidator : DataAsset
{
    /// <summary>The cards a new army starts with, in this order.</summary>
    public readonly List<AssetRefSlottableSpec> defaultLoadout = [];

    public LoadoutRules rules = new();

    /// <summary>The configuration the rules and the loadouts read; none until the content is loaded.</summary>
    public SimulationConfig? simulationConfig;

    public IAssetResolver? assets;

    public LoadoutValidityState validState => rules.validState;

    public List<LoadoutValidityState> loadoutErrorStates => rules.loadoutErrorStates;

    /// <summary>Takes the content's configuration and its standard rules.</summary>
    public void Configure(SimulationConfig config, IAssetResolver content)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(content);
        simulationConfig = config;
        assets = content;
        rules = LoadoutRules.Standard(config);
    }

    /// <summary>Lets the loadout read the same configuration, for loading and sorting.</summary>
    public void Adopt(LoadoutData loadout)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        loadout.simulationConfig ??= simulationConfig;
        loadout.assets ??= assets;
    }

    /// <summary>The first rule the loadout breaks, or the valid state; valid when no content is configured.</summary>
    public LoadoutValidityState Verify(LoadoutData loadout)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        Adopt(loadout);
        return Context() is { } context ? rules.Verify(loadout, context) : validState;
    }

    /// <summary>Mends every broken rule once, in order; without content nothing can be checked and nothing changes.</summary>
    public void Repair(LoadoutData loadout)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        Adopt(loadout);
        if (Context() is { } context) rules.Repair(loadout, context);
    }

    private LoadoutContext? Context() =>
        simulationConfig is { } config && assets is { } content
            ? new LoadoutContext(config, content, count => EngineRandom.Range(0, count), message => Debug.Log(message))
            : null;
}

/// <summary>
/// A record of armies with a selected one. The least the match needs: it holds its armies in memory (each army's
/// cards are stored under its own key) and creates the first from the validator's default loadout when none exists.
/// </summary>
public sealed class ArmiesData : DataAsset
{
    public readonly List<ArmyData> armies = [];
    public int selectedIndex;
    public LoadoutValidator? loadoutValidator;

    /// <summary>The selected army; the first when the index is out of range; a new first army when there is none.</summary>
    public ArmyData SelectedArmy
    {
        get
        {
            if (armies.Count == 0)
            {
                // Named after the set, so the own and the standard armies keep their cards apart in the store.
                var army = new ArmyData(name + "_Army");
                if (loadoutValidator is not null)
                {
                    army.loadout.slottables.AddRange(loadoutValidator.defaultLoadout);
                    loadoutValidator.Adopt(army.loadout);
                }
                armies.Add(army);
            }
            return selectedIndex >= 0 && selectedIndex < armies.Count ? armies[selectedIndex] : armies[0];
        }
    }

    /// <summary>Repairs the selected army's loadout with this record's validator.</summary>
    public void RepairSelectedArmy()
    {
        if (loadoutValidator is { } validator) validator.Repair(SelectedArmy.loadout);
    }
}

/// <summary>The player's own armies and the standard armies sent in online matches.</summary>
public sealed class ActiveArmiesData : DataAsset
{
    public ArmiesData? armiesData;
    public ArmiesData? standardArmiesData;
}

/// <summary>The maps local play can choose from.</summary>
public sealed class MapCollectionAsset : DataAsset
{
    public readonly List<AssetRefBattleMap> maps = [];
}

/// <summary>The map chosen for local play: an index into a map collection.</summary>
public sealed class SelectedMapData : DataAsset
{
    public MapCollectionAsset? mapCollection;
    public int selectedIndex;

    /// <summary>The map GUID at the selected index, the collection's first map when the index is out of range, 0 without maps.</summary>
    public long GetSelectedMap()
    {
        var maps = mapCollection?.maps;
        if (maps is null || maps.Count == 0) return 0;
        return (selectedIndex >= 0 && selectedIndex < maps.Count ? maps[selectedIndex] : maps[0]).Id.Value;
    }
}
