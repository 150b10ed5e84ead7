using Quantum.Core;

namespace Quantum;

/// <summary>Orders the selected unit, which must stand in a formation, to attack.</summary>
public sealed class AttackWithUnitCommandSpec : InputCommandSpec
{
    public override void Execute(Frame f, PlayerSlot player, EntityHandle selected)
    {
        if (!TryGetOwnUnit(f, player, selected, out _, out _) || !f.Has<FormationMember>(selected))
        {
            return;
        }
        f.Signals.CommandManualAttack(selected);
        CommandedEvent(f, selected);
        ReleaseControl(f, player, selected);
    }
}

/// <summary>Orders the selected unit, which must stand in a formation, into the garrison.</summary>
public sealed class GarrisonUnitCommandSpec : InputCommandSpec
{
    public override void Execute(Frame f, PlayerSlot player, EntityHandle selected)
    {
        if (!TryGetOwnUnit(f, player, selected, out _, out _) || !f.Has<FormationMember>(selected))
        {
            return;
        }
        f.Signals.CommandManualGarrison(selected);
        CommandedEvent(f, selected);
        ReleaseControl(f, player, selected);
    }
}

/// <summary>Orders every unit of the selected unit's card to attack.</summary>
public sealed class AttackWithUnitTypeCommandSpec : InputCommandSpec
{
    public override void Execute(Frame f, PlayerSlot player, EntityHandle selected)
    {
        if (!TryGetOwnUnit(f, player, selected, out var member, out var team))
        {
            return;
        }
        ForEachUnitOfCard(f, team, member.SlottableSpecRef, unit =>
        {
            f.Signals.CommandManualAttack(unit);
            CommandedEvent(f, unit);
            ReleaseControl(f, player, unit);
        });
    }
}

/// <summary>Orders every unit of the selected unit's card into the garrison.</summary>
public sealed class GarrisonUnitTypeCommandSpec : InputCommandSpec
{
    public override void Execute(Frame f, PlayerSlot player, EntityHandle selected)
    {
        if (!TryGetOwnUnit(f, player, selected, out var member, out var team))
        {
            return;
        }
        ForEachUnitOfCard(f, team, member.SlottableSpecRef, unit =>
        {
            f.Signals.CommandManualGarrison(unit);
            CommandedEvent(f, unit);
            ReleaseControl(f, player, unit);
        });
    }
}

/// <summary>Every unit of the selected unit's card holds at the selected unit's X.</summary>
public sealed class HoldPositionUnitTypeCommandSpec : InputCommandSpec
{
    public override void Execute(Frame f, PlayerSlot player, EntityHandle selected)
    {
        if (!TryGetOwnUnit(f, player, selected, out var member, out var team) || !f.TryGet<EntityTransform>(selected, out var transform))
        {
            return;
        }
        var x = transform.Position.X;
        ForEachUnitOfCard(f, team, member.SlottableSpecRef, unit =>
        {
            f.Signals.CommandManualHoldPosition(unit, x);
            CommandedEvent(f, unit);
            ReleaseControl(f, player, unit);
        });
    }
}

/// <summary>Sends the selected miner to gold; control is kept.</summary>
public sealed class MineGoldUnitCommandSpec : InputCommandSpec
{
    public override void Execute(Frame f, PlayerSlot player, EntityHandle selected)
    {
        if (!TryGetOwnUnit(f, player, selected, out _, out _))
        {
            return;
        }
        f.Signals.OnSetMinerToGold(selected);
        CommandedEvent(f, selected);
    }
}

/// <summary>Sends the selected miner to crystal; control is kept.</summary>
public sealed class MineManaUnitCommandSpec : InputCommandSpec
{
    public override void Execute(Frame f, PlayerSlot player, EntityHandle selected)
    {
        if (!TryGetOwnUnit(f, player, selected, out _, out _))
        {
            return;
        }
        f.Signals.OnSetMinerToMana(selected);
        CommandedEvent(f, selected);
    }
}
