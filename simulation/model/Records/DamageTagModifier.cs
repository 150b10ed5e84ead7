using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Extra damage against targets with a tag (elements of the attack lists).</summary>
[Record]
public partial struct DamageTagModifier
{
    /// <summary>Whole damage points added.</summary>
    public int DamageModifier;

    /// <summary>The tag.</summary>
    public AssetRefTagSpec TagSpecRef;
}
