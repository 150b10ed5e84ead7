using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A factor on run animations.</summary>
public class RunAnimationModifierSpec : AssetObject
{
    /// <summary>The factor.</summary>
    public Fixed RunAnimationModifier = Fixed.FromRaw(32768); // 0.5
}
