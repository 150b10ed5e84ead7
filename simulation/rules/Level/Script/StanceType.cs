namespace Vallorin.Simulation;

/// <summary>A team's stance as the level script names it, from its formation position.</summary>
public enum StanceType
{
    Garrison = 0,
    Defend = 1,
    Middle = 2,
    Attack = 3,
}
