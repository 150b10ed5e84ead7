using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Added to a team entity by the gold-income upgrade.</summary>
[Component]
public partial struct GoldInterest
{
    /// <summary>The interest rules.</summary>
    public AssetRefGoldInterestSpec GoldInterestSpecRef;

    /// <summary>Seconds since the last payment (counts up, reset to 0 on payment).</summary>
    public Fixed SecondsLastGiven;
}
