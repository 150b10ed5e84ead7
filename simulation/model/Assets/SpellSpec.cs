using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A spell that a team casts from its loadout; each kind of spell is a subclass.</summary>
public abstract partial class SpellSpec : AssetObject
{
    /// <summary>Least game time between two casts of the same card by one team.</summary>
    public Fixed CooldownSeconds;

    /// <summary>Time from the cast until its wind-up completes.</summary>
    public Fixed WindUpSeconds;

    /// <summary>The cast position must pass the cast-position rule; without it any position is accepted.</summary>
    public bool HasCastingRangeIndicator;
}
