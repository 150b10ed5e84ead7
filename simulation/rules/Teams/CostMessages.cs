namespace Vallorin.Simulation;

/// <summary>What a player is told when the team cannot pay for a unit, a research or a spell.</summary>
public static class CostMessages
{
    public const string NotEnoughGold = "Not enough gold.";
    public const string NotEnoughMana = "Not enough crystal.";
}
