namespace Vallorin.Simulation;

/// <summary>The order the miners of a team follow.</summary>
public enum MinerFormationCommand
{
    Garrison = 0,
    Mine = 1,
    JoinArmy = 2,
    Attack = 3,
}
