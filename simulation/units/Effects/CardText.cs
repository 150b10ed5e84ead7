using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Number formats of the effects' card texts.</summary>
internal static class CardText
{
    /// <summary>A ratio as a whole percentage, halves rounded up.</summary>
    public static int Percent(Fixed ratio) => (ratio * 100).RoundToInt;
}
