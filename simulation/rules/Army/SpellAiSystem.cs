using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Gives every spell card of a computer team one chance per tick to cast itself, unless the team is saving for the
/// unit it plans to build next or the caster would refuse the cast for what the team can already see.
/// </summary>
public sealed unsafe class SpellAiSystem : SystemMainThreadFilter<Frame, Team, SpellCaster>
{
    public override void Update(Frame f, EntityHandle entity, Team* team, SpellCaster* spellCaster)
    {
        if (!f.Global->HasGameStarted || f.Global->GameFeatures.DisableTeamAiUpdates || TeamMembership.HasPlayers(f, *team))
        {
            return;
        }
        if (!f.Heap.TryResolve(team->SlottableSpecs, out var loadout))
        {
            return;
        }
        // By index: a cast may change the team, but never its loadout.
        for (var i = 0; i < loadout.Count; i++)
        {
            var card = loadout[i];
            if (f.FindAsset(card) is { RefSpellSpec.IsValid: true } spec && f.FindAsset(spec.RefSpellSpec) is { } spell
                && !IsSavingForPlannedUnit(f, entity, *team, spec) && !WouldBeRefused(f, entity, *team, card, spec, spell))
            {
                spell.AiCastUpdate(f, card, entity);
            }
        }
    }

    /// <summary>
    /// The team's planned unit still lacks gold or mana and the spell costs that too. Spells cast whenever they can
    /// would otherwise spend every crystal as it arrives, and a planned unit that needs more than one spell's worth
    /// would wait for ever.
    /// </summary>
    public static bool IsSavingForPlannedUnit(Frame f, EntityHandle entity, Team team, SlottableSpec spellCard)
    {
        if (!f.TryGet<TeamAi>(entity, out var teamAi) || f.FindAsset(teamAi.UnitPlannedToMakeNext) is not { } planned)
        {
            return false;
        }
        return (team.Gold < planned.Cost.Gold && spellCard.Cost.Gold > 0) || (team.Mana < planned.Cost.Mana && spellCard.Cost.Mana > 0);
    }

    /// <summary>
    /// The card is still cooling down, or the team lacks its gold or mana. The caster refuses such a cast with a
    /// message to nobody, so asking anyway only raised two failure events on nearly every tick of a match.
    /// </summary>
    public static bool WouldBeRefused(Frame f, EntityHandle entity, Team team, AssetRefSlottableSpec card, SlottableSpec spellCard, SpellSpec spell)
    {
        if (team.Gold < spellCard.Cost.Gold || team.Mana < spellCard.Cost.Mana)
        {
            return true;
        }
        return f.TryGet<SpellCaster>(entity, out var caster) && SpellCastingSystem.IsOnCooldown(f, card, spell, caster.SpellCasting);
    }
}
