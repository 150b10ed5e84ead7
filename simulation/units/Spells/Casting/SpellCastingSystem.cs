using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>
/// Team spells: checks and charges each cast, records it per card and runs the spell at once; then counts every
/// recorded wind-up down and completes it exactly once.
/// </summary>
public sealed unsafe class SpellCastingSystem : SystemMainThreadFilter<Frame, Team, SpellCaster>, ISignalCastSpell
{
    public const string OnCooldownMessage = "Spell on cooldown.";
    public const string InvalidPositionMessage = "Invalid cast position";

    private const int DictionaryCapacity = 8;

    // A completed wind-up must stay below zero, or a countdown that lands exactly on 0 would complete twice.
    private static readonly Fixed Completed = Fixed.FromRaw(-1); // ~-0.000015259, one raw step below zero

    public override void OnInit(Frame f)
    {
        var teams = f.Filter<Team>();
        while (teams.NextUnsafe(out var team, out Team* _))
        {
            var previous = f.TryGet<SpellCaster>(team, out var caster) ? caster.SpellCasting : default;
            f.Heap.Free(ref previous);
            f.Set(team, new SpellCaster { SpellCasting = f.Heap.AllocateDictionary<AssetRefSlottableSpec, SpellCasting>(DictionaryCapacity) });
        }
    }

    public override void Update(Frame f, EntityHandle entity, Team* team, SpellCaster* spellCaster)
    {
        if (f.Global->IsGameOver || !f.Heap.TryResolve(spellCaster->SpellCasting, out var casts) || casts.Count == 0)
        {
            return;
        }
        // The keys are copied first: a completing spell may cast again and so rewrite this dictionary.
        Span<AssetRefSlottableSpec> cards = stackalloc AssetRefSlottableSpec[casts.Count];
        var index = 0;
        foreach (var pair in casts)
        {
            cards[index++] = pair.Key;
        }
        foreach (var card in cards)
        {
            if (!f.Heap.TryResolve(spellCaster->SpellCasting, out casts) || !casts.TryGetValue(card, out var casting)
                || casting.SecondsUntilWindupComplete < Fixed.Zero)
            {
                continue;
            }
            casting.SecondsUntilWindupComplete -= f.DeltaTime;
            var completes = casting.SecondsUntilWindupComplete <= Fixed.Zero;
            if (completes && casting.SecondsUntilWindupComplete == Fixed.Zero)
            {
                casting.SecondsUntilWindupComplete = Completed;
            }
            casts.Set(card, casting);
            if (completes && SpellOf(f, card) is { } spell)
            {
                spell.WindUpComplete(f, casting);
            }
        }
    }

    public void CastSpell(Frame f, EntityHandle teamEntityRef, PlayerSlot playerRef, AssetRefSlottableSpec assetRefSpellSpec, FixedVector2 commandPosition)
    {
        // Casts that no player can fix are dropped silently: no team, no caster, a card that is no spell.
        if (!f.TryGet<Team>(teamEntityRef, out var team) || !f.TryGetPointer<SpellCaster>(teamEntityRef, out var caster)
            || f.FindAsset(assetRefSpellSpec) is not { } card || f.FindAsset(card.RefSpellSpec) is not { } spell)
        {
            return;
        }
        if (Refusal(f, team, teamEntityRef, assetRefSpellSpec, card, spell, caster->SpellCasting, commandPosition) is { } message)
        {
            f.Events.MessageToUser(playerRef, message);
            f.Events.FailedSpellActivated(playerRef);
            return;
        }

        if (caster->SpellCasting.IsNone)
        {
            caster->SpellCasting = f.Heap.AllocateDictionary<AssetRefSlottableSpec, SpellCasting>(DictionaryCapacity);
        }
        var casts = f.Heap.Resolve(caster->SpellCasting);
        casts.Remove(assetRefSpellSpec);
        casts.TryAdd(assetRefSpellSpec, new SpellCasting
        {
            TeamEntityRef = teamEntityRef,
            SecondsLastCasted = f.Global->Time,
            SecondsUntilWindupComplete = spell.WindUpSeconds,
            CommandPosition = commandPosition,
        });
        TeamSystem.TakeGold(f, teamEntityRef, card.Cost.Gold);
        TeamSystem.TakeMana(f, teamEntityRef, card.Cost.Mana);
        spell.Cast(f, teamEntityRef, commandPosition);
        f.Signals.OnSpellCasted(teamEntityRef, assetRefSpellSpec);
        f.Events.SpellActivated(playerRef, teamEntityRef, assetRefSpellSpec);
    }

    /// <summary>Whether less than the spell's cooldown (a tenth of it with cooldowns disabled) has passed since the card's last cast.</summary>
    public static bool IsOnCooldown(Frame f, AssetRefSlottableSpec card, SpellSpec spell, HeapDictionary<AssetRefSlottableSpec, SpellCasting> casts)
    {
        if (!f.Heap.TryResolve(casts, out var entries) || !entries.TryGetValue(card, out var last))
        {
            return false;
        }
        var cooldown = f.Global->GameFeatures.DisableAbilityCooldowns
            ? Fixed.FromRaw(spell.CooldownSeconds.RawValue / 10)
            : spell.CooldownSeconds;
        return f.Global->Time - last.SecondsLastCasted < cooldown;
    }

    /// <summary>The text of the first failed check, in the order a player is told; null when the cast may go ahead.</summary>
    private static string? Refusal(Frame f, in Team team, EntityHandle teamEntity, AssetRefSlottableSpec cardRef, SlottableSpec card,
        SpellSpec spell, HeapDictionary<AssetRefSlottableSpec, SpellCasting> casts, FixedVector2 position)
    {
        if (team.Gold < card.Cost.Gold)
        {
            return CostMessages.NotEnoughGold;
        }
        if (team.Mana < card.Cost.Mana)
        {
            return CostMessages.NotEnoughMana;
        }
        if (IsOnCooldown(f, cardRef, spell, casts))
        {
            return OnCooldownMessage;
        }
        if (!spell.CanCast(f, teamEntity, position, out var message))
        {
            return message;
        }
        if (spell.HasCastingRangeIndicator && !SpellSpec.IsCastPositionFarEnoughFromEnemyBase(f, teamEntity, position))
        {
            return InvalidPositionMessage;
        }
        return null;
    }

    private static SpellSpec? SpellOf(Frame f, AssetRefSlottableSpec card) =>
        f.FindAsset(card) is { } spec ? f.FindAsset(spec.RefSpellSpec) : null;
}
