using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// One loadout rule: whether a loadout breaks it, how to mend it, and what the player is told when it is the
/// verdict. The valid state is a rule too, the one that holds when no other matches.
/// </summary>
public abstract class LoadoutValidityState
{
    /// <summary>True only for the state that means a valid loadout.</summary>
    public bool isValid;

    /// <summary>The text the player sees when this state is the verdict.</summary>
    public string message = "";

    /// <summary>Whether the loadout breaks this rule.</summary>
    public abstract bool Matches(ILoadout loadout, LoadoutContext context);

    /// <summary>Makes the rule hold as far as the offered cards allow.</summary>
    public abstract void Repair(ILoadout loadout, LoadoutContext context);

    /// <summary>The number of occurrences of the tag in the tag sets of all the loadout's cards.</summary>
    public static int NumSlotsThatHaveTag(ILoadout loadout, AssetRefTagSpec tag, LoadoutContext context)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        ArgumentNullException.ThrowIfNull(context);
        var count = 0;
        foreach (var card in loadout.Slottables)
        {
            count += context.TagCount(card, tag);
        }
        return count;
    }

    /// <summary>The offered cards, in the configuration's order, that carry the tag and are not in the loadout.</summary>
    public static List<AssetRefSlottableSpec> FindAllSlotsWithThisTag(IReadOnlyList<AssetRefSlottableSpec> offered, AssetRefTagSpec tag, ILoadout loadout, LoadoutContext context)
    {
        ArgumentNullException.ThrowIfNull(offered);
        ArgumentNullException.ThrowIfNull(loadout);
        ArgumentNullException.ThrowIfNull(context);
        var candidates = new List<AssetRefSlottableSpec>();
        foreach (var card in offered)
        {
            if (context.IsOffered(card) && context.HasTag(card, tag) && !Holds(loadout, card) && !candidates.Contains(card))
            {
                candidates.Add(card);
            }
        }
        return candidates;
    }

    /// <summary>Adds one card with the tag, drawn at random from the candidates; nothing when there is none.</summary>
    public static void AddSlotWithTag(ILoadout loadout, AssetRefTagSpec tag, LoadoutContext context)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        ArgumentNullException.ThrowIfNull(context);
        context.Log?.Invoke("Add a slot");
        var candidates = FindAllSlotsWithThisTag(context.Config.SlottableSpecs ?? [], tag, loadout, context);
        if (candidates.Count == 0)
        {
            return;
        }
        loadout.Add(candidates[context.NextIndex(candidates.Count)]);
    }

    /// <summary>Removes the last card in slot order whose tags contain the tag.</summary>
    public static void RemoveSlotWithTag(ILoadout loadout, AssetRefTagSpec tag, LoadoutContext context) => RemoveLast(loadout, context, card => context.HasTag(card, tag));

    /// <summary>Removes the last card in slot order whose tags do not contain the tag: in a sorted loadout, the highest-sorted one.</summary>
    public static void RemoveSlotWithoutTag(ILoadout loadout, AssetRefTagSpec tag, LoadoutContext context) => RemoveLast(loadout, context, card => !context.HasTag(card, tag));

    private static void RemoveLast(ILoadout loadout, LoadoutContext context, Func<AssetRefSlottableSpec, bool> qualifies)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        ArgumentNullException.ThrowIfNull(context);
        context.Log?.Invoke("Remove a slot");
        var cards = loadout.Slottables;
        for (var i = cards.Count - 1; i >= 0; i--)
        {
            if (qualifies(cards[i]))
            {
                context.Log?.Invoke("Remove: " + (context.Card(cards[i])?.Name ?? cards[i].Id.ToString()));
                loadout.RemoveAt(i);
                return;
            }
        }
    }

    private static bool Holds(ILoadout loadout, AssetRefSlottableSpec card)
    {
        foreach (var held in loadout.Slottables)
        {
            if (held.Id == card.Id)
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>At most <see cref="maxNumber"/> cards; a trim keeps the cards with the miner tag.</summary>
public sealed class LoadoutMaxSize : LoadoutValidityState
{
    public int maxNumber = LoadoutRules.NumberOfSlots;
    public AssetRefTagSpec minerTag;

    public override bool Matches(ILoadout loadout, LoadoutContext context)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        return loadout.Slottables.Count > maxNumber;
    }

    public override void Repair(ILoadout loadout, LoadoutContext context)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        var excess = loadout.Slottables.Count - maxNumber;
        for (var i = 0; i < excess; i++)
        {
            RemoveSlotWithoutTag(loadout, minerTag, context);
        }
    }
}

/// <summary>The tag occurs at least <see cref="minNumberOfTag"/> times and, unless the upper bound is 0, at most <see cref="maxNumberOfTag"/>.</summary>
public sealed class LoadoutRequiresTagNTimes : LoadoutValidityState
{
    public AssetRefTagSpec tagRequired;
    public int minNumberOfTag;

    /// <summary>0: no upper bound.</summary>
    public int maxNumberOfTag;

    public override bool Matches(ILoadout loadout, LoadoutContext context)
    {
        var count = NumSlotsThatHaveTag(loadout, tagRequired, context);
        return count < minNumberOfTag || (maxNumberOfTag != 0 && count > maxNumberOfTag);
    }

    /// <summary>Adds random cards with the tag, or removes the last ones with it, without regard to the loadout's size.</summary>
    public override void Repair(ILoadout loadout, LoadoutContext context)
    {
        var count = NumSlotsThatHaveTag(loadout, tagRequired, context);
        var target = maxNumberOfTag != 0 && count > maxNumberOfTag ? maxNumberOfTag : count < minNumberOfTag ? minNumberOfTag : count;
        var change = target - NumSlotsThatHaveTag(loadout, tagRequired, context);
        for (var i = 0; i < change; i++)
        {
            AddSlotWithTag(loadout, tagRequired, context);
        }
        for (var i = 0; i < -change; i++)
        {
            RemoveSlotWithTag(loadout, tagRequired, context);
        }
    }
}

/// <summary>
/// Every card is one a player may take (known, offered by the configuration, not the statue) and appears once. A
/// mend drops the others and the repeats, keeping each card's first slot.
/// </summary>
public sealed class LoadoutOnlyOfferedCards : LoadoutValidityState
{
    public override bool Matches(ILoadout loadout, LoadoutContext context) => FirstRefused(loadout, context) >= 0;

    public override void Repair(ILoadout loadout, LoadoutContext context)
    {
        for (var i = FirstRefused(loadout, context); i >= 0; i = FirstRefused(loadout, context))
        {
            context.Log?.Invoke("Remove: " + (context.Card(loadout.Slottables[i])?.Name ?? loadout.Slottables[i].Id.ToString()));
            loadout.RemoveAt(i);
        }
    }

    private static int FirstRefused(ILoadout loadout, LoadoutContext context)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        ArgumentNullException.ThrowIfNull(context);
        var cards = loadout.Slottables;
        for (var i = 0; i < cards.Count; i++)
        {
            if (!context.IsOffered(cards[i]))
            {
                return i;
            }
            for (var j = 0; j < i; j++)
            {
                if (cards[j].Id == cards[i].Id)
                {
                    return i;
                }
            }
        }
        return -1;
    }
}

/// <summary>The verdict when no rule is broken: it matches every loadout and mends nothing, so it belongs outside the rule list.</summary>
public sealed class ValidLoadoutState : LoadoutValidityState
{
    public override bool Matches(ILoadout loadout, LoadoutContext context) => true;

    public override void Repair(ILoadout loadout, LoadoutContext context)
    {
    }
}

/// <summary>
/// An ordered list of loadout rules. <see cref="Verify"/> names the first rule a loadout breaks; <see cref="Repair"/>
/// mends every broken rule once, in order, each seeing the loadout as the earlier ones left it.
/// </summary>
public sealed class LoadoutRules
{
    /// <summary>The number of cards a full loadout holds.</summary>
    public const int NumberOfSlots = 8;

    public const string ValidMessage = "Your army is ready for battle.";
    public const string OfferedCardsMessage = "Your army holds a card that cannot be played.";
    public const string MinerMessage = "Your army needs a miner.";
    public const string GeneralMessage = "Your army can take only one general.";
    public const string MaxSizeMessage = "Your army can take at most 8 cards.";

    public LoadoutValidityState validState = new ValidLoadoutState { isValid = true, message = ValidMessage };
    public readonly List<LoadoutValidityState> loadoutErrorStates = [];

    /// <summary>The first rule the loadout breaks, in list order, or the valid state.</summary>
    public LoadoutValidityState Verify(ILoadout loadout, LoadoutContext context)
    {
        foreach (var state in loadoutErrorStates)
        {
            if (state.Matches(loadout, context))
            {
                return state;
            }
        }
        return validState;
    }

    /// <summary>One pass in list order: a later rule may undo an earlier one.</summary>
    public void Repair(ILoadout loadout, LoadoutContext context)
    {
        foreach (var state in loadoutErrorStates)
        {
            if (state.Matches(loadout, context))
            {
                state.Repair(loadout, context);
            }
        }
    }

    /// <summary>
    /// What no player may field, whatever its client: cards that are not offered or repeated, a second general,
    /// more than eight cards. The simulation holds every joining record to these.
    /// </summary>
    public static LoadoutRules Limits(SimulationConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var rules = new LoadoutRules();
        rules.loadoutErrorStates.Add(new LoadoutOnlyOfferedCards { message = OfferedCardsMessage });
        rules.loadoutErrorStates.Add(new LoadoutRequiresTagNTimes { tagRequired = config.GeneralTagSpecRef, minNumberOfTag = 0, maxNumberOfTag = 1, message = GeneralMessage });
        rules.loadoutErrorStates.Add(new LoadoutMaxSize { maxNumber = NumberOfSlots, minerTag = config.minerTag, message = MaxSizeMessage });
        return rules;
    }

    /// <summary>
    /// The rules of a player's own armies: the limits, and a miner in every army (filled at random from the offered
    /// miners before the size is trimmed, so the trim keeps it).
    /// </summary>
    public static LoadoutRules Standard(SimulationConfig config)
    {
        var rules = Limits(config);
        rules.loadoutErrorStates.Insert(1, new LoadoutRequiresTagNTimes { tagRequired = config.minerTag, minNumberOfTag = 1, maxNumberOfTag = 0, message = MinerMessage });
        return rules;
    }
}
