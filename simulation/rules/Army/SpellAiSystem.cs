using Quantum.Core;

namespace Quantum.Systems;

/// <summary>Gives every spell card of a computer team one chance per tick to cast itself.</summary>
public sealed unsafe partial class SpellAiSystem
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
            if (f.FindAsset(card) is { RefSpellSpec.IsValid: true } spec && f.FindAsset(spec.RefSpellSpec) is { } spell)
            {
                spell.AiCastUpdate(f, card, entity);
            }
        }
    }
}
