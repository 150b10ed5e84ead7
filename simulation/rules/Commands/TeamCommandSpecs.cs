using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Taps a loadout slot: builds a unit, casts a spell or starts a research; the handlers check costs and limits.</summary>
public sealed class ActivateSlotSpec : UserCommandSpec
{
    public override void Execute(Frame f, in Input input, PlayerSlot player)
    {
        if (TryGetSlot(f, player, input.SlotIndex, out var team, out var card))
        {
            ActivateSlot(f, team, player, card, input.CommandPosition);
        }
    }

    public static void ActivateSlot(Frame f, EntityHandle team, PlayerSlot player, AssetRefSlottableSpec card, FixedVector2 commandPosition)
    {
        if (f.FindAsset(card) is not { } spec)
        {
            return;
        }
        if (spec.IsBuildableUnit)
        {
            f.Signals.BuildUnit(player, team, card, default);
        }
        else if (spec.RefSpellSpec.IsValid)
        {
            f.Signals.CastSpell(team, player, card, commandPosition);
        }
        else
        {
            f.Signals.StartResearch(player, team, card);
        }
    }
}

/// <summary>Cancels the most recent queued unit of a slot's card, or its research.</summary>
public sealed class CancelSlotSpec : UserCommandSpec
{
    public override void Execute(Frame f, in Input input, PlayerSlot player)
    {
        if (TryGetSlot(f, player, input.SlotIndex, out var team, out var card))
        {
            CancelSlot(f, team, card, player);
        }
    }

    public static void CancelSlot(Frame f, EntityHandle team, AssetRefSlottableSpec card, PlayerSlot player)
    {
        if (f.FindAsset(card) is not { } spec)
        {
            return;
        }
        if (spec.IsBuildableUnit)
        {
            f.Signals.CancelBuildUnit(team, card, player);
        }
        else
        {
            // Spell cards land here too; research ignores them.
            f.Signals.CancelResearch(team, card);
        }
    }
}

/// <summary>Resigns the sender's team. Read while the button is down, so a held button resigns on every tick.</summary>
public sealed class ResignUserCommandSpec : UserCommandSpec
{
    public override void Execute(Frame f, in Input input, PlayerSlot player)
    {
        var team = TeamMembership.FirstTeamOf(f, player);
        if (!team.IsNone)
        {
            f.Signals.Resign(team, player);
        }
    }
}
