using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>The only ways gold and mana change (apart from the sandbox start): every other rule goes through these.</summary>
public sealed unsafe partial class TeamSystem
{
    /// <summary>Adds gold; a sum outside the 32-bit range is refused with an error line, and the team is left as it was.</summary>
    public static void GiveGold(Frame f, EntityHandle team, int amount)
    {
        if (!f.TryGet<Team>(team, out var value))
        {
            return;
        }
        var sum = (long)value.Gold + amount;
        if (sum > int.MaxValue || sum < int.MinValue)
        {
            Log.Error("Overflow when adding gold");
            return;
        }
        value.Gold = (int)sum;
        f.Set(team, value);
        f.Events.GoldChanged(team, value);
    }

    /// <summary>Takes gold without a floor: callers test affordability first, and gold may go below zero.</summary>
    public static void TakeGold(Frame f, EntityHandle team, int amount)
    {
        if (!f.TryGet<Team>(team, out var value))
        {
            return;
        }
        value.Gold = unchecked(value.Gold - amount);
        f.Set(team, value);
        f.Events.GoldChanged(team, value);
    }

    public static void GiveMana(Frame f, EntityHandle team, int mana) => ChangeMana(f, team, mana);

    public static void TakeMana(Frame f, EntityHandle team, int mana) => ChangeMana(f, team, unchecked(-mana));

    private static void ChangeMana(Frame f, EntityHandle team, int delta)
    {
        if (!f.TryGet<Team>(team, out var value))
        {
            return;
        }
        value.Mana = unchecked(value.Mana + delta);
        f.Set(team, value);
        f.Events.ManaChanged(team, value);
    }
}
