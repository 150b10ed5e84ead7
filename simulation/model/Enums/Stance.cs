namespace Vallorin.Simulation;

/// <summary>How an army or a unit holds its formation.</summary>
public enum Stance
{
    Defend = 0,
    Attack = 1,
    Garrison = 2,
}
