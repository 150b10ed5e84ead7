using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>An order to the selected unit or to every unit of its card: each ordered unit is told so, and control of it is released.</summary>
public abstract class UnitOrderCommandSpec : InputCommandSpec
{
    /// <summary>Gives the selected unit, which must be the sender's and stand in a formation, the <paramref name="order"/>.</summary>
    private protected static void OrderFormationUnit(Frame f, PlayerSlot player, EntityHandle selected, Action<EntityHandle> order)
    {
        if (TryGetOwnUnit(f, player, selected, out _, out _) && f.Has<FormationMember>(selected))
        {
            Order(f, player, selected, order);
        }
    }

    /// <summary>Gives every unit of the selected unit's card, when the selected unit is the sender's, the <paramref name="order"/>.</summary>
    private protected static void OrderCard(Frame f, PlayerSlot player, EntityHandle selected, Action<EntityHandle> order)
    {
        if (TryGetOwnUnit(f, player, selected, out var member, out var team))
        {
            ForEachUnitOfCard(f, team, member.SlottableSpecRef, unit => Order(f, player, unit, order));
        }
    }

    private static void Order(Frame f, PlayerSlot player, EntityHandle unit, Action<EntityHandle> order)
    {
        order(unit);
        CommandedEvent(f, unit);
        ReleaseControl(f, player, unit);
    }
}

/// <summary>Orders the selected unit, which must stand in a formation, to attack.</summary>
public sealed class AttackWithUnitCommandSpec : UnitOrderCommandSpec
{
    public override void Execute(Frame f, PlayerSlot player, EntityHandle selected)
        => OrderFormationUnit(f, player, selected, unit => f.Signals.CommandManualAttack(unit));
}

/// <summary>Orders the selected unit, which must stand in a formation, into the garrison.</summary>
public sealed class GarrisonUnitCommandSpec : UnitOrderCommandSpec
{
    public override void Execute(Frame f, PlayerSlot player, EntityHandle selected)
        => OrderFormationUnit(f, player, selected, unit => f.Signals.CommandManualGarrison(unit));
}

/// <summary>Orders every unit of the selected unit's card to attack.</summary>
public sealed class AttackWithUnitTypeCommandSpec : UnitOrderCommandSpec
{
    public override void Execute(Frame f, PlayerSlot player, EntityHandle selected)
        => OrderCard(f, player, selected, unit => f.Signals.CommandManualAttack(unit));
}

/// <summary>Orders every unit of the selected unit's card into the garrison.</summary>
public sealed class GarrisonUnitTypeCommandSpec : UnitOrderCommandSpec
{
    public override void Execute(Frame f, PlayerSlot player, EntityHandle selected)
        => OrderCard(f, player, selected, unit => f.Signals.CommandManualGarrison(unit));
}

/// <summary>Every unit of the selected unit's card holds at the selected unit's X.</summary>
public sealed class HoldPositionUnitTypeCommandSpec : UnitOrderCommandSpec
{
    public override void Execute(Frame f, PlayerSlot player, EntityHandle selected)
    {
        if (f.TryGet<EntityTransform>(selected, out var transform))
        {
            var x = transform.Position.X;
            OrderCard(f, player, selected, unit => f.Signals.CommandManualHoldPosition(unit, x));
        }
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
