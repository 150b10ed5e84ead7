namespace Vallorin.Simulation;

/// <summary>How strongly a player's device vibrates.</summary>
public enum VibrateAmount
{
    WeaponAction = 0,
    Stunned = 1,
    Damaged = 2,
    Killed = 3,
}
