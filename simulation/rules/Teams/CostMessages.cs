namespace Vallorin.Simulation;

/// <summary>What a player is told when the team cannot pay for a unit, a research or a spell.</summary>
public static class CostMessages
{
    public const string NotEnoughGold = "没有足够的黄金。";
    public const string NotEnoughMana = "Not enough crystal.";
}
