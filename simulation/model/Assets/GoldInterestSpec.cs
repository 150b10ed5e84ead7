using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Interest on banked gold.</summary>
public class GoldInterestSpec : AssetObject
{
    /// <summary>Seconds between payments.</summary>
    public Fixed SecondsBetweenPayments;

    /// <summary>Fraction of the gold paid each time.</summary>
    public Fixed InterestRatePerPayment;

    /// <summary>Least gold for a payment.</summary>
    public int MinGoldBeforeTriggers;
}
