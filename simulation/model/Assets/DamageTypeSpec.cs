using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A damage type (an upgrade replaces an effect of the same damage type).</summary>
public class DamageTypeSpec : AssetObject
{
    /// <summary>Name.</summary>
    public string Title = "";

    /// <summary>Text.</summary>
    public string Description = "";
}
