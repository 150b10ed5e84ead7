using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Gives every spell card of a computer team one chance per tick to cast itself, unless the team is saving for the
/// unit it plans to build next.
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
                && !IsSavingForPlannedUnit(f, entity, *team, spec))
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
}
