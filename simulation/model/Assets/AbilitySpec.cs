using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A unit ability; each kind of ability is a subclass.</summary>
public partial class AbilitySpec : AssetObject
{
    /// <summary>Name.</summary>
    public string Title = "";

    /// <summary>Text.</summary>
    public string Description = "";

    /// <summary>Seconds between two casts; 0 means no cooldown.</summary>
    public Fixed CooldownSeconds;
}
