namespace Vallorin.Simulation;

/// <summary>One research level of a card.</summary>
public sealed class ResearchLevel
{
    /// <summary>Text of the level.</summary>
    public string Description = "";

    /// <summary>Price of the level.</summary>
    public Cost Cost;
}
