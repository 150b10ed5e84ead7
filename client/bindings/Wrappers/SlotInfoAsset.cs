using System.Globalization;
using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Client.Bindings;

public partial class SlotInfoAsset
{
    /// <summary>The text of this row of a card's info panel, or none.</summary>
    public virtual string? Description(SlottableSpecAsset card) => null;

    /// <summary>The cost this row shows; none by default.</summary>
    public virtual Cost Cost(SlottableSpecAsset card) => default;
}

public partial class FixateSlotInfoAsset
{
    public const string DescriptionFormat = "Consecutive attacks on a target will stack {0} damage up to a maxiumum of {1} stacks";

    /// <summary>The stacking of the card's unit, from the first fixate component of its entity template; none without one.</summary>
    public override string? Description(SlottableSpecAsset card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.Settings is not { } spec || EngineAssetRegistry.Current?.FindWrapper<EntityTemplateAsset>(spec.AssetRefEntityPrototype.Id)?.Settings is not { } template)
        {
            return null;
        }
        foreach (var prototype in template.Prototypes)
        {
            if (prototype is Fixate_Prototype fixate)
            {
                return string.Format(CultureInfo.InvariantCulture, DescriptionFormat, fixate.ExtraDamagePerLevel, fixate.MaxLevel);
            }
        }
        return null;
    }
}
